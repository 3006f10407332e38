/*
 * Supplies the GLSL text that is joined into whole shader programs; no code here compiles or binds
 * it. Mesh programs pair MeshVertex with Common followed by one of the standard, terrain, water,
 * sky, projector or silhouette fragments, which use vWorld, fragColor, lighting or applyFog and
 * get them from Common alone. The batch pair and the blit passes declare their own inputs and go
 * without Common. Stages meet by name: an out variable renamed in a vertex text must be renamed in
 * each fragment reading it. Defines must reach both stages, since SKY acts in MeshVertex while
 * flags such as LIT and HAS_MAINTEX act in the fragments.
 */
namespace Brazenwings.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the renderer's programs. Positions, normals and light directions are in the
/// engine's own left-handed world frame; only the view matrix (set by the renderer) mirrors Z.
/// A program's variant is chosen by the defines put in front of the shared source.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// GLSL allows only white space and comments ahead of the version directive, so this goes
    /// first, then the defines, then the shared text whose #ifdef lines test them. The line break
    /// at the end is needed because a directive takes up its whole line: without it the first
    /// #define would run into the version number. The raw strings below end without a line break,
    /// so Common needs one after it as well: StandardFragment and WaterFragment open with #ifdef,
    /// which counts as a directive only at the start of a line.
    /// </summary>
    internal const string Header = "#version 330\n";

    /// <summary>Vertex stage of every mesh program (the attribute names are the ones the mesh upload binds).</summary>
    internal const string MeshVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUv;
        out vec2 vUv2;
        out vec4 vColor;
        out vec4 vClip;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vWorld = world.xyz;
            vNormal = mat3(matNormal) * vertexNormal;
            vUv = vertexTexCoord;
            vUv2 = vertexTexCoord2;
            vColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #ifdef SKY
            gl_Position = gl_Position.xyww; // on the far plane: drawn last, behind everything
        #endif
            vClip = gl_Position;
        }
        """;

    /// <summary>Lights, ambient and exponential fog shared by the lit programs.</summary>
    internal const string Common = """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUv;
        in vec2 vUv2;
        in vec4 vColor;
        in vec4 vClip;
        out vec4 fragColor;
        uniform vec3 _LightDir0;
        uniform vec4 _LightColor0;
        uniform vec3 _LightDir1;
        uniform vec4 _LightColor1;
        uniform vec4 _Ambient;
        uniform vec4 _FogColor;
        uniform float _FogDensity;
        uniform vec3 _CameraPos;

        vec3 lighting(vec3 n)
        {
            n = normalize(n);
            // Ambient a little stronger from the sky than from the ground, so shapes read without a sun.
            vec3 light = _Ambient.rgb * (0.8 + 0.2 * n.y);
            light += _LightColor0.rgb * max(dot(n, _LightDir0), 0.0);
            light += _LightColor1.rgb * max(dot(n, _LightDir1), 0.0);
            return light;
        }

        uniform vec3 _FogParams; // mode (1 linear, 2 exponential, 3 exponential squared), start, end

        float fogFactor(float d)
        {
            // PERF: one exponential for both exponential modes; every side of a branch costs a software rasteriser.
            float e = _FogDensity * d;
            if (_FogParams.x > 2.5) e = e * e;
            float f = exp(-e);
            if (_FogParams.x < 1.5) f = (_FogParams.z - d) / max(_FogParams.z - _FogParams.y, 0.0001);
            return clamp(f, 0.0, 1.0);
        }

        vec3 applyFog(vec3 c)
        {
            if (_FogDensity <= 0.0 && _FogParams.x > 1.5) return c;
            return mix(_FogColor.rgb, c, fogFactor(length(vWorld - _CameraPos)));
        }

        vec2 st(vec2 uv, vec4 s) { return uv * s.xy + s.zw; }
        """;

    /// <summary>Diffuse family: lit or unlit, optional detail texture, vertex colour, alpha, self-illumination.</summary>
    internal const string StandardFragment = """
        #ifdef HAS_MAINTEX
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        #endif
        uniform vec4 _Color;
        uniform vec4 _TintColor;
        uniform float _IFactor;
        uniform float _Cutoff;
        #ifdef SPECULAR
        uniform vec4 _SpecColor;
        uniform float _Shininess;
        #endif
        #ifdef DETAIL
        uniform sampler2D _Detail;
        uniform vec4 _Detail_ST;
        #endif
        void main()
        {
            // PERF: vertex-coloured models have no texture; a filtered sample of plain white is dear on a software rasteriser.
            // The texture, and the highlight below, are variants of the program: both sides of a branch would run.
        #ifdef HAS_MAINTEX
            vec4 tex = texture(_MainTex, st(vUv, _MainTex_ST));
        #else
            vec4 tex = vec4(1.0);
        #endif
            vec4 c = tex * _Color * _TintColor;
        #ifdef DETAIL
            c.rgb *= texture(_Detail, st(vUv, _Detail_ST)).rgb * 2.0;
        #endif
        #ifdef VCOLOR
            c *= vColor;
        #endif
        #ifdef CUTOUT
            if (c.a < _Cutoff) discard;
        #endif
        #ifdef LIT
            vec3 rgb = c.rgb * lighting(vNormal) + c.rgb * _IFactor * tex.a;
        #ifdef SPECULAR
            {
                // Blinn highlight of the main sun, for materials that ask for one (painted metal, glass).
                vec3 n = normalize(vNormal);
                vec3 h = normalize(_LightDir0 + normalize(_CameraPos - vWorld));
                rgb += _LightColor0.rgb * _SpecColor.rgb * pow(max(dot(n, h), 0.0), max(_Shininess, 0.01) * 128.0) * tex.a;
            }
        #endif
        #else
            vec3 rgb = c.rgb;
        #endif
        #ifdef NOFOG
            fragColor = vec4(rgb, c.a);
        #else
            fragColor = vec4(applyFog(rgb), c.a);
        #endif
        #ifndef ALPHA
            fragColor.a = 1.0;
        #endif
        }
        """;

    /// <summary>Four layers blended by the control map (red = layer 0 ... alpha = layer 3), lit and fogged.</summary>
    internal const string TerrainFragment = """
        uniform sampler2D _Control;
        uniform vec4 _Control_ST;
        uniform sampler2D _Splat0;
        uniform sampler2D _Splat1;
        uniform sampler2D _Splat2;
        uniform sampler2D _Splat3;
        uniform vec4 _Splat0_ST;
        uniform vec4 _Splat1_ST;
        uniform vec4 _Splat2_ST;
        uniform vec4 _Splat3_ST;
        uniform vec4 _Color;
        void main()
        {
            vec4 w = texture(_Control, st(vUv, _Control_ST));
            float total = max(w.r + w.g + w.b + w.a, 0.0001);
            vec3 c = texture(_Splat0, st(vUv, _Splat0_ST)).rgb * w.r
                   + texture(_Splat1, st(vUv, _Splat1_ST)).rgb * w.g
                   + texture(_Splat2, st(vUv, _Splat2_ST)).rgb * w.b
                   + texture(_Splat3, st(vUv, _Splat3_ST)).rgb * w.a;
            c = c / total * _Color.rgb;
            fragColor = vec4(applyFog(c * lighting(vNormal)), 1.0);
        }
        """;

    /// <summary>
    /// Sea: two wave layers scrolled by "_WaveOffset" at "_WaveScale", a deep-water map ("_WaterMap", red =
    /// deep) and, with WATER_REFLECTIVE, the planar reflection "_ReflectionTex"; "_Control" red masks the surface.
    /// </summary>
    internal const string WaterFragment = """
        #ifdef HAS_BUMPMAP
        uniform sampler2D _BumpMap;
        #endif
        #ifdef HAS_WATERMAP
        uniform sampler2D _WaterMap;
        uniform vec4 _WaterMap_ST;
        #endif
        #ifdef REFLECTIVE
        uniform sampler2D _ReflectionTex;
        #endif
        #ifdef HAS_CONTROL
        uniform sampler2D _Control;
        uniform vec4 _Control_ST;
        #endif
        uniform float _WaveScale;
        uniform vec4 _WaveOffset;
        uniform vec4 _Color;
        uniform vec4 _HorizonColor;
        uniform vec4 _DeepColor;

        // PERF: the sea covers half the screen; every instruction here counts on a software rasteriser.
        // What a material has or lacks is a variant of the program, not a branch: a software rasteriser
        // runs both sides of a branch on a uniform and samples textures nobody uses.
        vec2 waveSlope(vec2 uv)
        {
        #ifdef HAS_BUMPMAP
            return texture(_BumpMap, uv).rg * 2.0 - 1.0;
        #else
            // No normal map: two crossing swells, enough to catch the light.
            vec2 p = uv * 6.2831853;
            return vec2(cos(p.x * 3.0 + p.y * 1.3), cos(p.y * 2.7 - p.x * 0.9)) * 0.5;
        #endif
        }

        void main()
        {
            float scale = _WaveScale > 0.0 ? _WaveScale : 0.02;
            vec4 waves = vWorld.xzxz * vec4(scale, scale, scale * 0.4, scale * 0.45) + _WaveOffset;
            vec2 slope = waveSlope(waves.xy) + waveSlope(waves.wz);
            // Waves finer than a pixel alias into arcs far out: fade them with their cycles per pixel, so the
            // distant sea lies smooth and reads by its colour and the sky in it.
            float cycles = 3.0 * scale * length(fwidth(vWorld.xz));
            slope *= clamp((0.45 - cycles) / 0.3, 0.0, 1.0);
            vec3 n = normalize(vec3(slope.x * 0.25, 1.0, slope.y * 0.25));

            vec3 toEye = normalize(_CameraPos - vWorld);
            float facing = 1.0 - max(dot(toEye, n), 0.0);
            float fresnel = facing * facing;
            fresnel *= fresnel;
            // Without a deep-water map the sea is shallow everywhere, without a mask it is sea everywhere.
        #ifdef HAS_WATERMAP
            float deep = texture(_WaterMap, st(vUv, _WaterMap_ST)).r;
        #else
            float deep = 0.0;
        #endif
            vec3 base = mix(_Color.rgb, _DeepColor.rgb, deep);
            vec3 sky = _HorizonColor.rgb;
        #ifdef REFLECTIVE
            vec2 screen = vClip.xy / vClip.w * 0.5 + 0.5;
            sky = texture(_ReflectionTex, screen + slope * 0.01).rgb;
        #endif
            // The sky in the water at most half and half: at grazing angles a full mirror of a dawn horizon reads as sand.
            // The water's own colour takes only part of the sun's tint, so a low orange sun does not turn it brown.
            vec3 c = mix(base * (0.5 + 0.5 * lighting(n)), sky, 0.1 + fresnel * 0.45);
            // Sun glints off the wave slopes.
            float glint = max(dot(n, normalize(_LightDir0 + toEye)), 0.0);
            glint *= glint; glint *= glint; glint *= glint; glint *= glint; glint *= glint; glint *= glint; glint *= glint;
            c += _LightColor0.rgb * glint * 0.8;
        #ifdef HAS_CONTROL
            float mask = texture(_Control, st(vUv, _Control_ST)).r;
        #else
            float mask = 1.0;
        #endif
            fragColor = vec4(applyFog(c), mask * _Color.a);
        }
        """;

    /// <summary>Sky dome around the camera: a three-colour gradient with a sun disc, or a panorama in "_MainTex".</summary>
    internal const string SkyFragment = """
        uniform vec4 _SkyTint;
        uniform vec4 _HorizonColor;
        uniform vec4 _GroundColor;
        #ifdef HAS_MAINTEX
        uniform sampler2D _MainTex;
        uniform vec4 _Tint;
        #endif
        uniform float _SunSize;
        void main()
        {
            vec3 d = normalize(vWorld - _CameraPos);
            vec3 c;
        #ifdef HAS_MAINTEX
            {
                float u = atan(d.x, d.z) / 6.2831853 + 0.5;
                float v = asin(clamp(d.y, -1.0, 1.0)) / 3.14159265 + 0.5;
                c = texture(_MainTex, vec2(u, v)).rgb * _Tint.rgb * 2.0;
            }
        #else
            {
                // PERF: one power for the gradient above or below the horizon, and the sun's terms only near the sun.
                float up = d.y;
                bool above = up >= 0.0;
                c = mix(_HorizonColor.rgb, above ? _SkyTint.rgb : _GroundColor.rgb, pow(abs(up), above ? 0.6 : 0.4));
                float sun = max(dot(d, _LightDir0), 0.0);
                float size = _SunSize > 0.0 ? _SunSize : 0.04;
                // Below 0.97 the glow adds less than a thousandth and the disc nothing.
                // The 200th power by squaring (128 + 64 + 8): a software rasteriser runs this branch for every pixel.
                float s8 = sun * sun; s8 *= s8; s8 *= s8;
                float s64 = s8 * s8; s64 *= s64; s64 *= s64;
                float s200 = s64 * s64 * s64 * s8;
                if (sun > min(0.97, 1.0 - size * 0.02))
                    c += _LightColor0.rgb * (smoothstep(1.0 - size * 0.02, 1.0 - size * 0.015, sun) * 2.0 + s200 * 0.4);
            }
        #endif
            fragColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Projected texture, multiplied onto what is already drawn: white is no change.</summary>
    internal const string ProjectorFragment = """
        uniform mat4 _Projector;
        uniform vec3 _ProjectorDir;
        uniform sampler2D _ShadowTex;
        uniform sampler2D _FalloffTex;
        uniform float _Fade;
        uniform vec4 _Color;
        void main()
        {
            vec4 p = _Projector * vec4(vWorld, 1.0);
            vec3 ndc = p.xyz / p.w;
            if (p.w <= 0.0 || any(greaterThan(abs(ndc), vec3(1.0))) || dot(normalize(vNormal), _ProjectorDir) > -0.05) discard;
            vec2 uv = ndc.xy * 0.5 + 0.5;
            float depth = ndc.z * 0.5 + 0.5;
            vec4 tex = texture(_ShadowTex, uv) * _Color;
            float falloff = texture(_FalloffTex, vec2(depth, 0.5)).a;
            float strength = clamp(falloff * _Fade, 0.0, 1.0);
            fragColor = vec4(mix(vec3(1.0), tex.rgb, strength * tex.a), 1.0);
        }
        """;

    /// <summary>A flat colour: what a shadow camera draws its caster with.</summary>
    internal const string SilhouetteFragment = """
        uniform vec4 _ShadowColor;
        void main() { fragColor = vec4(_ShadowColor.rgb, 1.0); }
        """;

    /// <summary>Vertex stage of batched quads (particles, lines, trails, 3D text): the batch supplies mvp.</summary>
    internal const string BatchVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 vWorld;
        out vec2 vUv;
        out vec4 vColor;
        void main()
        {
            vWorld = vertexPosition;
            vUv = vertexTexCoord;
            vColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Batched quads: texture times vertex colour times tint, fogged (additive ones fade to black, not to the fog).</summary>
    internal const string BatchFragment = """
        in vec3 vWorld;
        in vec2 vUv;
        in vec4 vColor;
        out vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _FogColor;
        uniform float _FogDensity;
        uniform vec3 _CameraPos;
        uniform float _Additive;
        uniform float _TextMode;
        void main()
        {
            vec4 tex = texture(texture0, vUv);
            if (_TextMode > 0.5) tex = vec4(1.0, 1.0, 1.0, tex.a);
            vec4 c = tex * vColor * colDiffuse;
            float f = clamp(exp(-_FogDensity * length(vWorld - _CameraPos)), 0.0, 1.0);
            if (_Additive > 0.5) c.rgb *= f; else c.rgb = mix(_FogColor.rgb, c.rgb, f);
            if (c.a < 0.004) discard;
            fragColor = c;
        }
        """;

    /// <summary>Full-screen passes for blits: "_MainTex" is the source image.</summary>
    internal const string BlitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 vUv;
        void main()
        {
            vUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Hands each sample on unchanged, alpha included, whereas the grayscale pass and the last blur
    /// pass write an alpha of 1. It takes vUv from BlitVertex and reads its source through the
    /// sampler texture0, the same name the blur and grayscale passes use, so one binding serves all
    /// three. No tint, fog or discard is applied, so with blending off the target receives exactly
    /// what the sampler returns; any change of size is left to the filter set on the source
    /// texture.
    /// </summary>
    internal const string CopyFragment = """
        in vec2 vUv;
        out vec4 fragColor;
        uniform sampler2D texture0;
        void main() { fragColor = texture(texture0, vUv); }
        """;

    /// <summary>
    /// The four-pass popup blur: 0 and 2 blur across, 1 blurs down, 3 mixes the blurred image with
    /// "_OrigTex" by "_LerpFactor" and darkens it by "_DarkenFactor".
    /// </summary>
    internal const string BlurFragment = """
        in vec2 vUv;
        out vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _OrigTex;
        uniform vec2 _TexelSize;
        uniform int _Pass;
        uniform float _LerpFactor;
        uniform float _DarkenFactor;
        vec4 blur(vec2 step)
        {
            vec4 s = texture(texture0, vUv) * 0.227027;
            s += (texture(texture0, vUv + step * 1.384615) + texture(texture0, vUv - step * 1.384615)) * 0.316216;
            s += (texture(texture0, vUv + step * 3.230769) + texture(texture0, vUv - step * 3.230769)) * 0.070270;
            return s;
        }
        void main()
        {
            if (_Pass == 0 || _Pass == 2) fragColor = blur(vec2(_TexelSize.x * (_Pass == 0 ? 1.0 : 2.0), 0.0));
            else if (_Pass == 1) fragColor = blur(vec2(0.0, _TexelSize.y));
            else
            {
                vec4 blurred = blur(vec2(0.0, _TexelSize.y * 2.0));
                vec4 c = mix(blurred, texture(_OrigTex, vUv), clamp(_LerpFactor, 0.0, 1.0));
                fragColor = vec4(c.rgb * (1.0 - clamp(_DarkenFactor, 0.0, 1.0) * 0.5), 1.0);
            }
        }
        """;

    /// <summary>The grey picture of an image effect: luminance mixed in by "_Amount".</summary>
    internal const string GrayscaleFragment = """
        in vec2 vUv;
        out vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _Amount;
        void main()
        {
            vec4 c = texture(texture0, vUv);
            float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            fragColor = vec4(mix(c.rgb, vec3(y), clamp(_Amount, 0.0, 1.0)), 1.0);
        }
        """;
}
