/*
 * Each frame, RenderFrame passes the cameras in draw order to RenderCamera, which binds a
 * framebuffer, copies the camera's vectors into fields and lets DrawScene gather, sort and draw
 * what is visible. A mesh draw runs ProgramFor, Apply and SetBlend before the Raylib call; quads
 * go between BeginBatch and EndBatch. Scripts may call RenderCamera or Blit in the middle of
 * another render, so both put back the framebuffer and matrices they found. cameraStamp and
 * blendState record what the GPU was last told. The window must exist before construction, because
 * the constructor builds GPU programs and meshes.
 */
using System.Runtime.CompilerServices;
using Brazenwings.Engine;
using Raylib_cs;
using Num = System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Color = Brazenwings.Engine.Color;
using Material = Brazenwings.Engine.Material;
using Shader = Brazenwings.Engine.Shader;
using Texture2D = Brazenwings.Engine.Texture2D;
using RenderTexture = Brazenwings.Engine.RenderTexture;
using Camera = Brazenwings.Engine.Camera;
using Mesh = Brazenwings.Engine.Mesh;
using Ray = Brazenwings.Engine.Ray;

namespace Brazenwings.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene through Raylib: every active camera in depth order into its viewport or
/// target texture, with frustum culling by bounds, opaque things front to back and transparent things
/// back to front, then projectors, particles, lines, trails and 3D text. Also the engine's render
/// backend for manual camera renders, blits and read-back.
/// </summary>
internal sealed unsafe class SceneRenderer : IRenderBackend, IDisposable
{
    /// <summary>
    /// Raw GL values handed to SetBlendFactors: source times destination colour plus zero times
    /// destination, which darkens what is already on the target.
    /// </summary>
    const int GlDstColor = 0x0306, GlZero = 0, GlFuncAdd = 0x8006;
    /// <summary>
    /// The face numbers Rlgl.SetCullFace takes, which are not the GL constants.
    /// </summary>
    const int CullFront = 0, CullBack = 1;

    readonly GpuResources gpu = new();
    readonly AutoBatcher batcher = new();
    internal GpuResources Gpu => gpu;
    /// <summary>
    /// The base programs, compiled in the constructor. Versions with extra defines are kept apart
    /// in variants.
    /// </summary>
    readonly Dictionary<string, GpuProgram> programs = new(StringComparer.Ordinal);
    /// <summary>
    /// Apply indexes this directly, so a program used for mesh draws needs an entry from Describe
    /// first. The batch, copy, blur and grayscale programs have none; their uniforms are set by
    /// name where they are used.
    /// </summary>
    readonly Dictionary<GpuProgram, ProgramInputs> inputs = [];
    readonly GpuProgram batch;
    readonly GpuProgram copy;
    readonly GpuProgram blur;
    readonly GpuProgram grayscale;
    readonly RlMesh skyDome;
    readonly Material defaultSky = new(Shader.Find("Skybox/Procedural"));
    readonly Font font;
    /// <summary>
    /// Goes up when a camera starts drawing and when an outer camera resumes. A program whose
    /// stored stamp differs has stale light, fog and camera inputs, and Apply sends them again.
    /// </summary>
    int cameraStamp;

    // The state of the camera being drawn.
    Camera? cam;
    /// <summary>
    /// Copied from the camera's transform at the start of RenderCamera, so a transform moved during
    /// the render does not change sorting or billboards half way.
    /// </summary>
    Vector3 camPos;
    Vector3 camRight, camUp, camForward;
    /// <summary>
    /// When set, its program draws the meshes in place of their own shaders; projectors, the sky
    /// and OnWillRenderObject are skipped for that camera.
    /// </summary>
    Shader? replacement;
    (int x, int y, int w, int h) screenViewport;
    /// <summary>
    /// The framebuffer bound through BindFramebuffer, 0 being the window. Nested renders read it to
    /// know where to return, so binding by another route would send them back to the wrong place.
    /// </summary>
    uint currentFramebuffer;
    /// <summary>
    /// Null while drawing to the window. Apply compares textures with it to avoid sampling the
    /// image being written.
    /// </summary>
    Texture? drawingInto;
    (int x, int y, int w, int h) cameraViewport;
    /// <summary>
    /// Refilled for each camera from Light.Suns(2); index 0 feeds the inputs ending in 0 and index
    /// 1 those ending in 1.
    /// </summary>
    readonly List<Light> suns = [];

    /// <summary>Inputs of one program, with their property ids looked up once.</summary>
    sealed class ProgramInputs
    {
        public readonly List<Input> Values = [];
        public readonly List<(int id, int slot, string name)> Textures = [];
        /// <summary>
        /// Starts at -1, which cameraStamp cannot equal, so the first Apply sends the frame inputs.
        /// </summary>
        public int CameraStamp = -1;
        /// <summary>
        /// Together with LastVersion this says whose values the program's uniforms hold now, which
        /// lets Apply skip a repeat.
        /// </summary>
        public Material? LastMaterial;
        public int LastVersion = -1;
    }

    /// <summary>
    /// Tells Apply where a uniform's value comes from, so that names are examined once in Describe
    /// and not at each draw.
    /// </summary>
    enum Source { Material, Frame, TextureST, HasTexture }

    /// <summary>
    /// Id is the property to look up: -1 for frame inputs, and for TextureST and HasTexture the id
    /// of the texture they describe, not of the uniform itself.
    /// </summary>
    readonly record struct Input(string Name, string Type, int Loc, int Id, Source Source, float[]? Default);

    internal SceneRenderer()
    {
        // Compiled up front so that ProgramFor can find them by name. "lit" has to be in the list
        // because it is the fallback for unknown names.
        foreach (var name in new[] { "lit", "lit_detail", "lit_vcolor", "lit_alpha", "lit_cutout", "unlit", "unlit_vcolor", "unlit_alpha", "unlit_cutout", "unlit_vcolor_alpha", "terrain", "water", "sky", "projector", "silhouette" })
        {
            var (defines, fragment) = ShaderTable.Source(name);
            // The defines go ahead of the shader body so that conditional code in it can see them,
            // in the vertex and fragment stage alike.
            var vs = ShaderSources.Header + defines + ShaderSources.MeshVertex;
            var fs = ShaderSources.Header + defines + ShaderSources.Common + "\n" + fragment;
            var program = new GpuProgram(name, vs, fs);
            programs[name] = program;
            inputs[program] = Describe(program);
        }
        // The quad programs are fed through Rlgl's own vertex batch instead of DrawMesh, hence the
        // batchProgram flag and no Describe call.
        batch = new GpuProgram("batch", ShaderSources.Header + ShaderSources.BatchVertex, ShaderSources.Header + ShaderSources.BatchFragment, batchProgram: true);
        copy = new GpuProgram("copy", ShaderSources.Header + ShaderSources.BlitVertex, ShaderSources.Header + ShaderSources.CopyFragment, batchProgram: true);
        blur = new GpuProgram("blur", ShaderSources.Header + ShaderSources.BlitVertex, ShaderSources.Header + ShaderSources.BlurFragment, batchProgram: true);
        grayscale = new GpuProgram("grayscale", ShaderSources.Header + ShaderSources.BlitVertex, ShaderSources.Header + ShaderSources.GrayscaleFragment, batchProgram: true);
        skyDome = Raylib.GenMeshSphere(1f, 16, 24);
        font = Raylib.GetFontDefault();
    }

    /// <summary>
    /// Names that are not looked up in the material. SetFrameInput fills them, except _Reflective,
    /// which Apply sets, and _Projector and _ProjectorDir, which DrawProjectors sets after Apply.
    /// </summary>
    static readonly HashSet<string> FrameInputs =
        ["_LightDir0", "_LightColor0", "_LightDir1", "_LightColor1", "_Ambient", "_FogColor", "_FogDensity", "_FogParams", "_CameraPos", "_Time", "_Projector", "_ProjectorDir", "_Reflective"];

    /// <summary>
    /// Sorts a program's uniforms by the shape of their names; the first matching test wins.
    /// "_MainTex_ST" becomes the tiling of "_MainTex", "_HasBumpMap" asks whether "_BumpMap" is
    /// set, and what is left is read from the material.
    /// </summary>
    static ProgramInputs Describe(GpuProgram program)
    {
        var result = new ProgramInputs();
        // Variants are named like "water+HAS_BUMPMAP" but share the defaults of "water", so the
        // part from the plus sign on is cut off for the lookup.
        int plus = program.Name.IndexOf('+');
        ShaderTable.ProgramDefaults.TryGetValue(plus < 0 ? program.Name : program.Name[..plus], out var own);
        foreach (var (name, type, loc) in program.Uniforms)
        {
            // The program's own default beats the common one. Null means neither table has the
            // name, and SetMaterialInput then uses zero.
            float[]? def = own is not null && own.TryGetValue(name, out var d) ? d : ShaderTable.CommonDefaults.GetValueOrDefault(name);
            if (FrameInputs.Contains(name)) result.Values.Add(new Input(name, type, loc, -1, Source.Frame, def));
            else if (name.EndsWith("_ST", StringComparison.Ordinal)) result.Values.Add(new Input(name, type, loc, Shader.PropertyToID(name[..^3]), Source.TextureST, def));
            else if (name.StartsWith("_Has", StringComparison.Ordinal)) result.Values.Add(new Input(name, type, loc, Shader.PropertyToID("_" + name[4..]), Source.HasTexture, def));
            else result.Values.Add(new Input(name, type, loc, Shader.PropertyToID(name), Source.Material, def));
        }
        foreach (var (name, slot) in program.Samplers) result.Textures.Add((Shader.PropertyToID(name), slot, name));
        return result;
    }

    /// <summary>One frame: cameras with target textures first, then the screen cameras, each in depth order.</summary>
    /// <summary>Meshes and batches drawn, and the time spent issuing them, since the counters were last read.</summary>
    internal int DrawCalls;
    /// <summary>Vertices and triangles of the meshes drawn since the counters were last read.</summary>
    internal long Vertices, Triangles;
    /// <summary>
    /// Wall time summed over RenderFrame calls. It is added in a finally block, so a frame that
    /// throws is counted too.
    /// </summary>
    internal double RenderSeconds;
    /// <summary>When set (frame stats on), seconds spent per stage and per program since last read.</summary>
    internal Dictionary<string, double>? Profile;

    /// <summary>Frame stats at level 2: every stage waits for the GPU, so a software rasteriser's fill is charged where it is spent.</summary>
    internal bool ProfileFill;

    /// <summary>
    /// Adds a stage's time to Profile under its name. Normally that is the wall time since the
    /// given timestamp; with ProfileFill the timestamp is ignored and the stage gets the CPU time
    /// since the last Mark or MarkStart, so the stages must follow one another without gaps.
    /// </summary>
    void Mark(string stage, long since)
    {
        if (Profile is null) return;
        if (ProfileFill)
        {
            // Charged in this thread's CPU time (with LP_NUM_THREADS=0 the rasteriser runs here): other load does not count.
            Rlgl.DrawRenderBatchActive();
            // Wait for the queued draws before reading the clock, or their cost would land on the
            // next stage.
            GlFlush.Finish();
            double now = GlFlush.ThreadSeconds();
            Profile[stage] = Profile.GetValueOrDefault(stage) + now - lastThreadSeconds;
            lastThreadSeconds = now;
            return;
        }
        Profile[stage] = Profile.GetValueOrDefault(stage) + System.Diagnostics.Stopwatch.GetElapsedTime(since).TotalSeconds;
    }

    /// <summary>
    /// Thread CPU time at the end of the last charged stage, used with ProfileFill.
    /// </summary>
    double lastThreadSeconds;

    /// <summary>Starts a stage of the fill profile.</summary>
    void MarkStart()
    {
        // Without ProfileFill, Mark works from timestamps, and a GPU wait would only slow the
        // frame.
        if (!ProfileFill) return;
        Rlgl.DrawRenderBatchActive();
        GlFlush.Finish();
        lastThreadSeconds = GlFlush.ThreadSeconds();
    }

    internal void RenderFrame()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { RenderCameras(); }
        finally { RenderSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds; }
    }

    void RenderCameras()
    {
        // Per-frame upkeep of the GPU resources comes before the cameras start asking for meshes
        // and textures.
        gpu.NextFrame();
        Rlgl.DrawRenderBatchActive();
        // Read afresh each frame so that camera rectangles follow a resized window.
        screenViewport = (0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        MarkStart();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Must run before batcher.Update, because the last callback passed there looks objects up
        // in willRender.
        FindWillRenderScripts();
        // The two callbacks tell the batcher whether a material's shader is free of transparency
        // and whether an object has a script waiting for OnWillRenderObject.
        batcher.Update(Renderer.Live(), m => !ShaderTable.Lookup(m.shader.name).Transparent, go => willRender.ContainsKey(go));
        var cameras = Camera.InDrawOrder();
        // With no camera drawing to the window nothing else would clear it, and old pixels would
        // stay, so it is painted black.
        if (cameras.Count == 0 || cameras.All(c => c.targetTexture is not null))
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        Mark("prepare", t0);
        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Target cameras go first so that a screen camera showing such a texture samples this
        // frame's picture.
        foreach (var c in cameras.Where(c => c.targetTexture is not null)) RenderCamera(c, c.ReplacementShader);
        Mark("target cameras", t0);
        // Let the rasteriser work on the target textures while the screen cameras are issued.
        GlFlush.Flush();
        foreach (var c in cameras.Where(c => c.targetTexture is null))
        {
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            RenderCamera(c, c.ReplacementShader);
            // The null test avoids building the label string when nobody is profiling.
            if (Profile is not null) Mark("camera " + c.name, t0);
        }
    }

    /// <summary>
    /// Draws one camera from start to finish and can be entered again from a script called inside
    /// it. It therefore saves fields, matrices and framebuffer in locals, and the finally block
    /// puts them back even if drawing throws.
    /// </summary>
    public void RenderCamera(Camera camera, Shader? replacementShader)
    {
        if (!Raylib.IsWindowReady()) return;
        // Draw what is queued under the old matrices and framebuffer before they are changed.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        var previousFramebuffer = currentFramebuffer;
        var previousTarget = drawingInto;
        var previousViewport = cameraViewport;
        var previous = (cam, camPos, camRight, camUp, camForward, replacement);

        // Image effects apply to cameras that draw to the window; a camera with a target texture
        // is drawn straight into it.
        var effects = camera.targetTexture is null ? camera.ImageEffects() : [];
        RenderTexture? effectSource = null;
        (int x, int y, int w, int h) viewport;
        if (effects.Count > 0)
        {
            var pr = camera.pixelRect;
            // Effects need the picture as a texture, so the camera draws into a temporary of its
            // own pixel size. Max keeps a side that rounds down to 0 at 1 pixel.
            effectSource = RenderTexture.GetTemporary(Math.Max(1, (int)pr.width), Math.Max(1, (int)pr.height), 24);
            var target = gpu.Target(effectSource);
            BindFramebuffer(target.Id);
            drawingInto = effectSource;
            // The temporary holds the camera's rectangle and nothing more, so drawing starts at 0,
            // 0. RunImageEffects later puts the result at the camera's place on the screen.
            viewport = (0, 0, effectSource.width, effectSource.height);
        }
        else if (camera.targetTexture is { } rt)
        {
            var target = gpu.Target(rt);
            BindFramebuffer(target.Id);
            drawingInto = rt;
            var r = camera.PixelRectOn(rt.width, rt.height);
            viewport = ((int)r.x, (int)r.y, (int)r.width, (int)r.height);
        }
        else
        {
            BindFramebuffer(0);
            var r = camera.PixelRectOn(screenViewport.w, screenViewport.h);
            viewport = ((int)r.x, (int)r.y, (int)r.width, (int)r.height);
        }
        if (viewport.w <= 0 || viewport.h <= 0)
        {
            BindFramebuffer(previousFramebuffer);
            if (effectSource is not null) RenderTexture.ReleaseTemporary(effectSource);
            return;
        }

        cam = camera;
        Camera.current = camera;
        camPos = camera.transform.position;
        camRight = camera.transform.right;
        camUp = camera.transform.up;
        camForward = camera.transform.forward;
        replacement = replacementShader;
        suns.Clear();
        suns.AddRange(Light.Suns(2));
        cameraStamp++;
        cameraViewport = viewport;
        // Code that ran since the last draw may have touched GL state, so the next SetBlend must
        // not trust its cached key.
        blendState = -1;
        try
        {
            Rlgl.Viewport(viewport.x, viewport.y, viewport.w, viewport.h);
            // glClear ignores the viewport but obeys the scissor, so without this a camera
            // covering part of the window would wipe the rest.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(viewport.x, viewport.y, viewport.w, viewport.h);
            Clear(camera);
            Rlgl.SetMatrixProjection(ToNumerics(camera.projectionMatrix));
            // The mirror of Z lives in worldToCameraMatrix: the one place the handedness changes.
            Rlgl.SetMatrixModelView(ToNumerics(camera.worldToCameraMatrix));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            DrawScene(camera);
        }
        finally
        {
            // Queued quads must be drawn while this camera's matrices and framebuffer are still
            // bound.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            // glClear obeys the depth mask, so leaving depth writes off would stop the next camera
            // from clearing depth.
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableColorBlend();
            blendState = -1;
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            BindFramebuffer(previousFramebuffer);
            if (currentFramebuffer != 0) GlFlush.Flush();
            drawingInto = previousTarget;
            cameraViewport = previousViewport;
            RestoreViewport();
            (cam, camPos, camRight, camUp, camForward, replacement) = previous;
            Camera.current = cam;
            if (cam is not null)
            {
                // Rendered from inside another camera's render: give that one its state back.
                var v = cameraViewport;
                Rlgl.Viewport(v.x, v.y, v.w, v.h);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(v.x, v.y, v.w, v.h);
                Rlgl.EnableDepthTest();
                // The inner camera overwrote the light, fog and position inputs of shared
                // programs; a new stamp makes the outer camera send its own again.
                cameraStamp++;
            }
        }
        camera.targetTexture?.Touched();

        // Runs after the state is restored, since effect scripts are free to blit or render
        // cameras themselves.
        if (effectSource is not null) RunImageEffects(camera, effects, effectSource);
    }

    /// <summary>
    /// Passes the camera's picture through the effect methods in turn. With three effects the chain
    /// is source to A, A to B, then B to null, which Blit takes as the screen. Source is released
    /// here, so the caller must not use it afterwards.
    /// </summary>
    void RunImageEffects(Camera camera, List<(Component owner, System.Reflection.MethodInfo method)> effects, RenderTexture source)
    {
        var temporaries = new List<RenderTexture>();
        var current = source;
        // Blit reads screenViewport when its destination is null, so the field is narrowed for the
        // length of the chain and restored in the finally block.
        var saved = screenViewport;
        var pr = camera.PixelRectOn(saved.w, saved.h);
        // The last effect's destination (null) is the camera's viewport on the screen.
        screenViewport = ((int)pr.x, (int)pr.y, (int)pr.width, (int)pr.height);
        try
        {
            for (int i = 0; i < effects.Count; i++)
            {
                RenderTexture? dest = null;
                // All but the last effect need a texture to write to, which the next one then
                // reads.
                if (i < effects.Count - 1)
                {
                    dest = RenderTexture.GetTemporary(source.width, source.height, 0);
                    temporaries.Add(dest);
                }
                // A script that throws is logged, and its input is copied on unchanged, so the
                // later effects and the screen still get a picture. Reflection wraps the script's
                // exception, hence the inner one in the log.
                try { effects[i].method.Invoke(effects[i].owner, [current, dest]); }
                catch (System.Reflection.TargetInvocationException e)
                {
                    Debug.LogException(e.InnerException ?? e, effects[i].owner);
                    Blit(current, dest, null, -1);
                }
                if (dest is not null) current = dest;
            }
        }
        finally
        {
            screenViewport = saved;
            // Temporaries are returned after the whole chain, because each is still the input of
            // the following effect.
            RenderTexture.ReleaseTemporary(source);
            foreach (var t in temporaries) RenderTexture.ReleaseTemporary(t);
        }
    }

    /// <summary>
    /// Flushes first, because quads queued for the old framebuffer would otherwise be drawn into
    /// the new one.
    /// </summary>
    void BindFramebuffer(uint id)
    {
        Rlgl.DrawRenderBatchActive();
        if (id == 0) Rlgl.DisableFramebuffer(); else Rlgl.EnableFramebuffer(id);
        currentFramebuffer = id;
    }

    /// <summary>
    /// Acts when the window is bound; with a render target bound the viewport is left alone.
    /// </summary>
    void RestoreViewport()
    {
        if (currentFramebuffer == 0) Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Relies on the scissor and the depth mask set by RenderCamera and its finally block.
    /// </summary>
    void Clear(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers clears colour and depth together, so colour writes are masked
                // off to keep the picture drawn by earlier cameras.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                return;
            default:
                var c = (Color32)camera.backgroundColor;
                // The window is cleared opaque, while a target texture keeps the camera's own
                // alpha for whoever samples it. Skybox cameras come through here too and have the
                // sky drawn over this colour later.
                Rlgl.ClearColor(c.r, c.g, c.b, camera.targetTexture is null ? (byte)255 : c.a);
                Rlgl.ClearScreenBuffers();
                return;
        }
    }

    // ---- Scene gathering and drawing --------------------------------------------------------------

    readonly record struct DrawItem(RlMesh Mesh, Material Material, Num.Matrix4x4 Transform, float Distance, int Queue, Renderer? Owner, Bounds Bounds);

    // Per camera being drawn; a stack because a script may render another camera from inside a render.
    List<DrawItem> opaque = [];
    /// <summary>
    /// Draws are kept as closures because meshes, particles, ribbons and text share one
    /// back-to-front order but draw in different ways.
    /// </summary>
    List<(float distance, int queue, Action draw)> blended = [];
    /// <summary>
    /// Profile names for the closures in blended, filled while Profile is set. Keys compare by
    /// reference, since delegates with the same method and target would otherwise count as equal.
    /// </summary>
    readonly Dictionary<Action, string> blendedLabels = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Lists left by finished cameras, reused to spare allocations. Nested renders take a further
    /// pair, so the stack grows to the deepest nesting reached.
    /// </summary>
    readonly Stack<(List<DrawItem>, List<(float, int, Action)>)> spareLists = new();

    void DrawScene(Camera camera)
    {
        // Planes and mask are taken once and used for the whole gathering pass.
        var planes = RenderMath.FrustumPlanes(camera.ViewProjection);
        int mask = camera.cullingMask;
        // Gives this camera its own lists and keeps the outer camera's aside: a nested render
        // happens while the outer one is still filling them.
        var outer = (opaque, blended);
        var lists = spareLists.Count > 0 ? spareLists.Pop() : ([], []);
        (opaque, blended) = lists;
        opaque.Clear();
        blended.Clear();
        try { DrawSceneLists(camera, planes, mask); }
        finally
        {
            // Returned even when drawing throws; the next user clears them before use.
            spareLists.Push((opaque, blended));
            (opaque, blended) = outer;
        }
    }

    /// <summary>
    /// Gathers and culls first, then draws opaque meshes, projectors, sky and blended things. The
    /// order matters: projectors redraw the opaque list, the sky fills pixels left open, and
    /// blended things need both behind them.
    /// </summary>
    void DrawSceneLists(Camera camera, Vector4[] planes, int mask)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // A script can render a camera outside RenderFrame, so the scan is asked for here as well;
        // a second call in the same frame returns at once.
        FindWillRenderScripts();


        foreach (var renderer in Renderer.Live())
        {
            // cullingMask has one bit per layer: layer 4 is drawn if bit 16 is set.
            if (!renderer.IsDrawable || (mask & (1 << renderer.gameObject.layer)) == 0) { renderer.isVisible = false; continue; }
            switch (renderer)
            {
                case MeshRenderer mr:
                    // Renderers merged into a batch are drawn by the loop over batcher.Active;
                    // gathering them here as well would draw them twice.
                    if (!batcher.IsBatched(mr)) GatherMesh(mr, planes);
                    break;
                case ParticleSystemRenderer pr:
                    GatherBatched(pr, planes, () => DrawParticles(pr));
                    break;
                case LineRenderer lr:
                    // WorldPoints is evaluated when the closure runs, not while gathering, so
                    // culled lines cost no point list.
                    GatherBatched(lr, planes, () => DrawRibbon(lr.sharedMaterial, lr.WorldPoints().ToList()));
                    break;
                case TrailRenderer tr:
                    GatherBatched(tr, planes, () => DrawRibbon(tr.sharedMaterial, tr.WorldPoints().ToList()));
                    break;
            }
        }
        foreach (var batch in batcher.Active)
        {
            // The comparison with null also filters a root object that the engine has destroyed.
            if ((mask & (1 << batch.Layer)) == 0 || batch.Root == null) continue;
            var m = batch.Root.localToWorldMatrix;
            var world = RenderMath.TransformBounds(m, batch.Combined.bounds);
            bool visible = RenderMath.BoxInFrustum(planes, world);
            // The parts are culled as one box, so they share one visibility even if some lie
            // outside the view.
            foreach (var part in batch.Parts) part.isVisible = visible;
            if (!visible) continue;
            var transform = ToNumerics(m);
            float distance = BoxDistance(world);
            // One engine mesh can become several GPU meshes, one per entry, and empty ones are
            // passed over.
            foreach (var sub in gpu.Mesh(batch.Combined))
                if (sub.VertexCount > 0)
                    opaque.Add(new DrawItem(sub, batch.Material, transform, distance, batch.Material.renderQueue, batch.Parts[0], world));
        }
        foreach (var terrain in Terrain.Live())
        {
            if (!terrain.IsDrawable || (mask & (1 << terrain.gameObject.layer)) == 0) continue;
            var origin = terrain.GetPosition();
            // Detail 0 supplies the bounds for culling; the mesh really drawn is picked further
            // down, once the distance is known.
            var full = terrain.DrawMesh(0);
            // Terrain is moved but not rotated or scaled, so shifting the centre of its box is
            // enough.
            var world = new Bounds(full.bounds.center + origin, full.bounds.size);
            if (!RenderMath.BoxInFrustum(planes, world)) continue;
            var size = terrain.terrainData!.size;
            var closest = Vector3.Max(world.min, Vector3.Min(camPos, world.max));
            // Detail depends on the distance to the nearest point of the terrain, so a camera
            // standing on it counts as distance 0 however far the centre is.
            var mesh = terrain.DrawMesh(Terrain.DetailFor(Vector3.Distance(camPos, closest), Math.Max(size.x, size.z)));
            // System.Numerics keeps translation in the bottom row, while ToNumerics yields it in
            // the last column, so this matrix is transposed to match.
            var m = Num.Matrix4x4.Transpose(Num.Matrix4x4.CreateTranslation(origin.x, origin.y, origin.z));
            var material = terrain.DrawMaterial();
            foreach (var sub in gpu.Mesh(mesh))
                opaque.Add(new DrawItem(sub, material, m, BoxDistance(world), material.renderQueue, null, world));
        }
        foreach (var text in TextMesh.Live())
        {
            if (!text.IsDrawable || (mask & (1 << text.gameObject.layer)) == 0) continue;
            var p = text.transform.position;
            // Text skips the frustum test and takes queue 3000, sorted by the distance to its
            // origin.
            blended.Add((Vector3.Distance(camPos, p), 3000, () => DrawText(text)));
        }

        // Opaque: by queue, then nearest first so that early depth rejection saves fill.
        opaque.Sort(CompareOpaque);
        Mark("gather", t0);
        foreach (var item in opaque)
        {
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            DrawMeshItem(item);
            if (Profile is not null) Mark("opaque " + item.Material.shader.name + " " + item.Material.name, t0);
        }

        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Projectors and the sky use their own shaders, which a replacement render must not mix
        // in.
        if (replacement is null) DrawProjectors();
        Mark("projectors", t0);

        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // PERF: the sky after the opaque things, at the far plane, so that only the pixels left open are shaded.
        if (camera.clearFlags == CameraClearFlags.Skybox && replacement is null) DrawSky(RenderSettings.skybox ?? defaultSky);
        Mark("sky", t0);

        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Blended: by queue, then farthest first.
        blended.Sort((a, b) => a.queue != b.queue ? a.queue.CompareTo(b.queue) : b.distance.CompareTo(a.distance));
        foreach (var (_, _, draw) in blended)
        {
            // Calls the closure directly when not profiling, which saves the timestamp and the GPU
            // waits.
            if (Profile is null) { draw(); continue; }
            MarkStart();
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            draw();
            Mark("blended " + blendedLabels.GetValueOrDefault(draw, "text"), t0);
        }
        // The last quads must be issued before the caller changes state.
        Rlgl.DrawRenderBatchActive();
        blendedLabels.Clear();
    }

    /// <summary>
    /// By queue, then nearest first; parts sharing a material at one distance stay together (one set of inputs).
    /// PERF: fill, not draw calls, is what a software rasteriser pays for, so depth order wins over material order.
    /// </summary>
    static int CompareOpaque(DrawItem a, DrawItem b)
    {
        // Compares queue, then distance, then material identity. Two submeshes of one object tie
        // on distance, so the last step decides for them.
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        int byDistance = a.Distance.CompareTo(b.Distance);
        if (byDistance != 0) return byDistance;
        // The identity hash has no meaning as an order; it just brings equal materials next to
        // each other, which lets Apply skip the second one.
        return RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
    }

    /// <summary>
    /// How far the camera is from the nearest point of a box (0 inside it): a sea plane kilometres wide whose
    /// centre is under the camera must not count as nearer than the deck the camera stands over.
    /// </summary>
    float BoxDistance(Bounds world)
    {
        // Clamps the camera into the box axis by axis. For a box from -10 to 10 in x, a camera at
        // 13 gives 10, so 3 away; a camera at 4 stays 4, so 0 away.
        var closest = Vector3.Max(world.min, Vector3.Min(camPos, world.max));
        return Vector3.Distance(camPos, closest);
    }

    /// <summary>
    /// Culls one mesh renderer and adds an item per material to the opaque or the blended list.
    /// isVisible is set on every path, since scripts may read it.
    /// </summary>
    void GatherMesh(MeshRenderer renderer, Vector4[] planes)
    {
        var mesh = renderer.Mesh;
        if (mesh is null || mesh.vertexCount == 0) { renderer.isVisible = false; return; }
        var m = renderer.transform.localToWorldMatrix;
        var world = RenderMath.TransformBounds(m, mesh.bounds);
        bool visible = RenderMath.BoxInFrustum(planes, world);
        renderer.isVisible = visible;
        if (!visible) return;
        // Called while gathering, before this camera has drawn its lists, so a script may render a
        // reflection texture now and have it ready for the draw. Culled objects have already
        // returned.
        if (replacement is null) WillRender(renderer);
        var subs = gpu.Mesh(mesh);
        var materials = renderer.SharedMaterialsView;
        if (subs.Length == 0 || materials.Length == 0) return;
        var transform = ToNumerics(m);
        // Blended items sort by their centre, unlike opaque ones, which use the nearest point of
        // the box.
        float distance = Vector3.Distance(camPos, world.center);
        // The number of materials decides the number of draws. Three materials on two submeshes
        // draw submesh 0, 1 and 1 again; one material on two submeshes draws submesh 0. Adding i
        // to the queue keeps later opaque passes after earlier ones.
        for (int i = 0; i < materials.Length; i++)
        {
            if (materials[i] is not { } material) continue;
            // Extra materials draw the last submesh again, over the first pass.
            var sub = subs[Math.Min(i, subs.Length - 1)];
            if (sub.VertexCount == 0) continue;
            // Under a replacement shader everything goes to the opaque list, whatever the
            // material's own shader is.
            var info = ShaderTable.Lookup((replacement ?? material.shader).name);
            if (info.Transparent && replacement is null)
            {
                var item = new DrawItem(sub, material, transform, distance, material.renderQueue + i, renderer, world);
                Action drawIt = () => DrawMeshItem(item);
                if (Profile is not null) blendedLabels[drawIt] = material.shader.name + " " + material.name;
                blended.Add((distance, material.renderQueue, drawIt));
            }
            else opaque.Add(new DrawItem(sub, material, transform, BoxDistance(world), material.renderQueue + i, renderer, world));
        }
    }

    /// <summary>
    /// Null is stored as well, so a type without the method costs one reflection lookup and then a
    /// dictionary hit.
    /// </summary>
    static readonly Dictionary<Type, System.Reflection.MethodInfo?> WillRenderMethods = [];
    readonly Dictionary<GameObject, List<(MonoBehaviour, System.Reflection.MethodInfo)>> willRender = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The Time.frameCount of the last scan; -1 forces the first one.
    /// </summary>
    int willRenderFrame = -1;

    static System.Reflection.MethodInfo? WillRenderMethod(Type type)
    {
        if (!WillRenderMethods.TryGetValue(type, out var method))
        {
            // Finds a public or private method without parameters. A private one declared in a
            // base class is not returned by GetMethod for the derived type.
            method = type.GetMethod("OnWillRenderObject", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            WillRenderMethods[type] = method;
        }
        return method;
    }

    /// <summary>Once a frame: which objects have scripts that want OnWillRenderObject (few do; asking every renderer would cost more).</summary>
    void FindWillRenderScripts()
    {
        // One scan serves all cameras of a frame, so a script added later in the frame is picked
        // up by the next scan.
        if (willRenderFrame == Time.frameCount) return;
        willRenderFrame = Time.frameCount;
        willRender.Clear();
        var registry = SceneGraph.Components;
        for (int i = 0; i < registry.Count; i++)
        {
            // The second test looks superfluous after the type test, but it uses the engine's own
            // equality, which also rejects destroyed scripts still in the registry.
            if (registry[i] is not MonoBehaviour b || b == null || WillRenderMethod(b.GetType()) is not { } method) continue;
            if (!willRender.TryGetValue(b.gameObject, out var list)) willRender[b.gameObject] = list = [];
            list.Add((b, method));
        }
    }

    /// <summary>OnWillRenderObject on the object's scripts, once per camera that is about to draw it (water reflections hang on it).</summary>
    void WillRender(Renderer renderer)
    {
        if (!willRender.TryGetValue(renderer.gameObject, out var list)) return;
        foreach (var (behaviour, method) in list)
        {
            // The list dates from the start of the frame, so a script may have been destroyed or
            // disabled since.
            if (behaviour == null || !behaviour.enabled) continue;
            // One throwing script is logged and the rest still run, so the camera's render goes
            // on.
            try { method.Invoke(behaviour, null); }
            catch (System.Reflection.TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, behaviour); }
        }
    }

    /// <summary>
    /// Culls something drawn as quads by its bounds and queues its draw closure, which runs later
    /// from the sorted blended list.
    /// </summary>
    void GatherBatched(Renderer renderer, Vector4[] planes, Action draw)
    {
        var b = renderer.bounds;
        bool visible = RenderMath.BoxInFrustum(planes, b);
        renderer.isVisible = visible;
        if (!visible) return;
        var q = renderer.sharedMaterial?.renderQueue ?? 3000;
        if (Profile is not null) blendedLabels[draw] = renderer.GetType().Name + " " + renderer.sharedMaterial?.name;
        // Raises the queue to at least 2501: a particle material at 2000 is sorted as 2501, while
        // one at 3000 keeps its place.
        blended.Add((Vector3.Distance(camPos, b.center), Math.Max(q, 2501), draw));
    }

    /// <summary>
    /// Picks the program, fills its inputs, sets the blend state and then draws. Blended meshes get
    /// here through their closure, opaque ones from the main loop.
    /// </summary>
    void DrawMeshItem(in DrawItem item)
    {
        var shader = replacement ?? item.Material.shader;
        var info = ShaderTable.Lookup(shader.name);
        var program = ProgramFor(info.Program, item.Material);
        Apply(program, item.Material);
        var blend = info.Blend;
        // PERF: a sea without a mask and with an opaque colour writes alpha 1, where blending changes nothing
        // but makes the rasteriser read back half the screen.
        if (blend == BlendKind.Masked && !HasTexture(item.Material, ControlId) && ColorAlpha(item.Material, info.Program) >= 1f) blend = BlendKind.Opaque;
        // Transparent shaders are drawn with both faces, others with the far-side faces culled.
        SetBlend(blend, cull: !info.Transparent);
        Raylib.DrawMesh(item.Mesh, program.Material, item.Transform);
        DrawCalls++;
        Vertices += item.Mesh.VertexCount; Triangles += item.Mesh.TriangleCount;
    }

    static readonly int BumpMapId = Shader.PropertyToID("_BumpMap"), WaterMapId = Shader.PropertyToID("_WaterMap"),
        ControlId = Shader.PropertyToID("_Control"), MainTexId = Shader.PropertyToID("_MainTex");
    /// <summary>
    /// Keyed by base name and flag bits, so a repeat lookup needs no string building. The programs
    /// live until Dispose.
    /// </summary>
    readonly Dictionary<(string, int), GpuProgram> variants = [];

    static readonly int SpecColorId = Shader.PropertyToID("_SpecColor");

    /// <summary>
    /// Looks in the material, then the globals, then the common defaults. A result above 0 makes
    /// ProgramFor choose the SPECULAR variant.
    /// </summary>
    static float SpecularAlpha(Material material) =>
        material.Properties.Vectors.TryGetValue(SpecColorId, out var v) ? v.w
        : Shader.Globals.Vectors.TryGetValue(SpecColorId, out var g) ? g.w
        : ShaderTable.CommonDefaults.TryGetValue("_SpecColor", out var d) ? d[3] : 0f;

    /// <summary>The "_Color" alpha a program (by its base name) reads for a material: its own, the global one or the default.</summary>
    static float ColorAlpha(Material material, string program)
    {
        // The order must match the one in SetMaterialInput, or DrawMeshItem would judge opacity by
        // another value than the shader receives.
        if (material.Properties.Vectors.TryGetValue(Material.ColorId, out var v)) return v.w;
        if (Shader.Globals.Vectors.TryGetValue(Material.ColorId, out var g)) return g.w;
        if (ShaderTable.ProgramDefaults.TryGetValue(program, out var own) && own.TryGetValue("_Color", out var d)) return d[3];
        return ShaderTable.CommonDefaults.TryGetValue("_Color", out var c) ? c[3] : 1f;
    }

    /// <summary>
    /// A global texture counts too, just as it does when Apply fills the texture slots.
    /// </summary>
    static bool HasTexture(Material material, int id) => (material.Properties.GetTexture(id) ?? Shader.Globals.GetTexture(id)) is not null;

    /// <summary>
    /// The program to draw a material with: the sea and the sky are compiled per set of textures the
    /// material has (a few variants, made on first use), the others as they are.
    /// </summary>
    GpuProgram ProgramFor(string name, Material material)
    {
        // One bit per feature. A water material with a bump map and a control texture gives 1 | 4
        // = 5 and the name "water+HAS_BUMPMAP+HAS_CONTROL". Names starting with "unlit" do not
        // start with "lit", so they miss the specular bit.
        int flags = 0;
        if (name == "water")
            flags = (HasTexture(material, BumpMapId) ? 1 : 0) | (HasTexture(material, WaterMapId) ? 2 : 0)
                | (HasTexture(material, ControlId) ? 4 : 0) | (material.IsKeywordEnabled("WATER_REFLECTIVE") ? 8 : 0);
        else if (name == "sky")
            flags = HasTexture(material, MainTexId) ? 16 : 0;
        else if (name.StartsWith("lit", StringComparison.Ordinal) || name.StartsWith("unlit", StringComparison.Ordinal))
            flags = (HasTexture(material, MainTexId) ? 16 : 0) | (name.StartsWith("lit", StringComparison.Ordinal) && SpecularAlpha(material) > 0f ? 32 : 0);
        // Nothing extra to compile in: use the base program, or "lit" when the name is not among
        // those built at the start.
        if (flags == 0) return programs.GetValueOrDefault(name) ?? programs["lit"];
        if (variants.TryGetValue((name, flags), out var made)) return made;
        var full = name;
        if ((flags & 1) != 0) full += "+HAS_BUMPMAP";
        if ((flags & 2) != 0) full += "+HAS_WATERMAP";
        if ((flags & 4) != 0) full += "+HAS_CONTROL";
        if ((flags & 8) != 0) full += "+REFLECTIVE";
        if ((flags & 16) != 0) full += "+HAS_MAINTEX";
        if ((flags & 32) != 0) full += "+SPECULAR";
        // The full name carries the features, and ShaderTable.Source turns it into defines and a
        // fragment body.
        var (defines, fragment) = ShaderTable.Source(full);
        var program = new GpuProgram(full, ShaderSources.Header + defines + ShaderSources.MeshVertex, ShaderSources.Header + defines + ShaderSources.Common + "\n" + fragment);
        // Must be registered before the program is returned, because the caller goes straight on
        // to Apply.
        inputs[program] = Describe(program);
        variants[(name, flags)] = program;
        return program;
    }

    // The blend and cull state last set by SetBlend; -1 when other code may have changed it.
    int blendState = -1;

    /// <summary>
    /// Sets blending, depth writes and culling together, and skips the work if nothing changed. The
    /// key is blend times 4 plus 0 for no culling, 1 for normal and 2 for inverted, so blend value
    /// 2 with normal culling gives 9.
    /// </summary>
    void SetBlend(BlendKind blend, bool cull)
    {
        // PERF: every state change costs the GL driver a revalidation at the next draw.
        int key = (int)blend * 4 + (cull ? (GL.invertCulling ? 2 : 1) : 0);
        if (key == blendState) return;
        blendState = key;
        if (cull)
        {
            // Our front faces wind clockwise on screen; GL calls counter-clockwise the front, so cull its "front".
            Rlgl.EnableBackfaceCulling();
            // With GL.invertCulling the winding on screen is mirrored, so the other face has to
            // go.
            Rlgl.SetCullFace(GL.invertCulling ? CullBack : CullFront);
        }
        else Rlgl.DisableBackfaceCulling();
        // PERF: opaque programs write alpha 1, so blending them would only make the rasteriser read back every pixel.
        if (blend == BlendKind.Opaque) Rlgl.DisableColorBlend(); else Rlgl.EnableColorBlend();
        switch (blend)
        {
            case BlendKind.Opaque:
            case BlendKind.Masked:
                // Opaque and masked surfaces write depth, so later things behind them are
                // rejected.
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.EnableDepthMask();
                break;
            case BlendKind.Alpha:
                Rlgl.SetBlendMode(BlendMode.Alpha);
                // See-through surfaces leave depth alone, so that they do not hide other blended
                // things drawn after them.
                Rlgl.DisableDepthMask();
                break;
            case BlendKind.Additive:
                Rlgl.SetBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                break;
            case BlendKind.Multiply:
                // The factors have to be set before the custom mode, which is what applies them.
                Rlgl.SetBlendFactors(GlDstColor, GlZero, GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.Custom);
                Rlgl.DisableDepthMask();
                break;
        }
    }

    /// <summary>
    /// Draws a sphere around the camera with state set directly through Rlgl, which is why
    /// blendState is reset at the end.
    /// </summary>
    void DrawSky(Material sky)
    {
        var program = ProgramFor("sky", sky);
        Apply(program, sky);
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        // The sky must not write depth, or the blended things drawn next could fail the depth test
        // against the dome.
        Rlgl.DisableDepthMask();
        // The camera stands inside the sphere and sees its inner faces.
        Rlgl.DisableBackfaceCulling();
        // Keeps the dome between the clip planes. With near 0.3 and far 1000 the radius is 500;
        // with far 5000 it stops at 1000; and it does not drop below four times the near distance.
        float r = Math.Max(cam!.nearClipPlane * 4f, Math.Min(cam.farClipPlane * 0.5f, 1000f));
        // Scale first, then move to the camera, so the sky keeps its distance wherever the camera
        // goes. Transposed for the same reason as the terrain matrix.
        var m = Num.Matrix4x4.Transpose(Num.Matrix4x4.CreateScale(r) * Num.Matrix4x4.CreateTranslation(camPos.x, camPos.y, camPos.z));
        Raylib.DrawMesh(skyDome, program.Material, m);
        DrawCalls++;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        blendState = -1;
    }

    /// <summary>
    /// Draws the opaque meshes inside each projector's volume a second time, multiplying the
    /// projected picture onto them. It reuses the list from DrawSceneLists, so meshes culled for
    /// the camera cost nothing here.
    /// </summary>
    void DrawProjectors()
    {
        var program = programs["projector"];
        foreach (var projector in Projector.Active())
        {
            var vp = projector.ViewProjection;
            var planes = RenderMath.FrustumPlanes(vp);
            Apply(program, projector.material!);
            // Set after Apply and for each projector, since Apply leaves these two inputs alone
            // and two projectors may share a material.
            program.SetMatrix(program.Location("_Projector"), ToNumerics(vp));
            var dir = projector.transform.forward;
            program.SetVec(program.Location("_ProjectorDir"), "vec3", dir.x, dir.y, dir.z, 0f);
            SetBlend(BlendKind.Multiply, cull: true);
            // PERF: a shadow a few metres wide on a sea plane kilometres wide: only shade the pixels its volume covers.
            var rect = ScreenRect(vp);
            // An empty rectangle means the volume is off the screen. Leaving before the scissor is
            // touched means there is nothing to restore.
            if (rect is { } r && (r.w <= 0 || r.h <= 0)) continue;
            if (rect is { } s) Rlgl.Scissor(s.x, s.y, s.w, s.h);
            foreach (var item in opaque)
            {
                // Layers with their bit set in ignoreLayers get no projection. Terrain items have
                // no owner and so are not filtered; a batch goes by the layer of its first part.
                if (item.Owner is { } owner && (projector.ignoreLayers & (1 << owner.gameObject.layer)) != 0) continue;
                if (!RenderMath.BoxInFrustum(planes, item.Bounds)) continue;
                Raylib.DrawMesh(item.Mesh, program.Material, item.Transform);
                DrawCalls++;
                Vertices += item.Mesh.VertexCount; Triangles += item.Mesh.TriangleCount;
            }
            // Widen the scissor again, or the next projector and the sky would be cut to this
            // one's rectangle.
            if (rect is not null) Rlgl.Scissor(cameraViewport.x, cameraViewport.y, cameraViewport.w, cameraViewport.h);
        }
        // Leaves blending off and depth writes on, as the opaque pass had them.
        SetBlend(BlendKind.Opaque, cull: true);
    }

    /// <summary>
    /// The eight corners of the GL clip cube, where depth runs from -1 to 1.
    /// </summary>
    static readonly Vector4[] NdcCorners =
    [
        new(-1f, -1f, -1f, 1f), new(1f, -1f, -1f, 1f), new(-1f, 1f, -1f, 1f), new(1f, 1f, -1f, 1f),
        new(-1f, -1f, 1f, 1f), new(1f, -1f, 1f, 1f), new(-1f, 1f, 1f, 1f), new(1f, 1f, 1f, 1f),
    ];

    /// <summary>
    /// The pixels of the camera's viewport that a volume (given by its view-projection) can cover, or null
    /// when part of it lies behind the camera and the whole viewport must do.
    /// </summary>
    (int x, int y, int w, int h)? ScreenRect(Matrix4x4 volume)
    {
        // Takes the corners of the volume back to world space and on into this camera's clip
        // space, then bounds them in x and y.
        var toWorld = volume.inverse;
        var toScreen = cam!.ViewProjection;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in NdcCorners)
        {
            var w = toWorld * corner;
            // Dividing by a w near zero would throw the corner out to infinity, so the caller is
            // told to use the whole viewport.
            if (MathF.Abs(w.w) < 1e-12f) return null;
            var world = new Vector4(w.x / w.w, w.y / w.w, w.z / w.w, 1f);
            var clip = toScreen * world;
            // A corner at or behind the eye has no usable projection: dividing by its w would
            // mirror it to the wrong side.
            if (clip.w <= 1e-4f) return null;
            float x = clip.x / clip.w, y = clip.y / clip.w;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        var v = cameraViewport;
        // Clamps to the screen, scales to pixels and adds a pixel of margin against rounding. In a
        // viewport 800 wide starting at 0, x from -0.5 to 0.25 gives 199 to 501.
        int x0 = Math.Max(v.x, (int)MathF.Floor(v.x + (Math.Max(minX, -1f) + 1f) * 0.5f * v.w) - 1);
        int x1 = Math.Min(v.x + v.w, (int)MathF.Ceiling(v.x + (Math.Min(maxX, 1f) + 1f) * 0.5f * v.w) + 1);
        int y0 = Math.Max(v.y, (int)MathF.Floor(v.y + (Math.Max(minY, -1f) + 1f) * 0.5f * v.h) - 1);
        int y1 = Math.Min(v.y + v.h, (int)MathF.Ceiling(v.y + (Math.Min(maxY, 1f) + 1f) * 0.5f * v.h) + 1);
        // A volume wholly beside the screen makes the end smaller than the start; Max turns that
        // into a size of 0, which the caller skips.
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---- Material inputs --------------------------------------------------------------------------

    void Apply(GpuProgram program, Material material)
    {
        // Throws for a program that was not registered through Describe.
        var desc = inputs[program];
        // PERF: consecutive draws with one material (sorted together) keep the program's inputs as they are.
        if (ReferenceEquals(desc.LastMaterial, material) && desc.LastVersion == material.Version && desc.CameraStamp == cameraStamp && drawingInto is null)
            return;
        // Reached when the material, its version or the camera changed, or when drawing into a
        // texture, where the check against drawingInto further down has to be made each time.
        desc.LastMaterial = material;
        desc.LastVersion = material.Version;
        var props = material.Properties;
        var globals = Shader.Globals;
        // Light, fog and camera values are sent once per program and camera, while material values
        // are sent whenever this point is reached.
        bool frameDue = desc.CameraStamp != cameraStamp;
        foreach (var input in desc.Values)
        {
            switch (input.Source)
            {
                case Source.Frame:
                    if (frameDue) SetFrameInput(program, input);
                    // Listed with the frame inputs but dependent on the material's keyword, so it
                    // is set on each pass and not just when frameDue.
                    if (input.Name == "_Reflective") program.SetFloat(input.Loc, material.IsKeywordEnabled("WATER_REFLECTIVE") ? 1f : 0f);
                    break;
                case Source.TextureST:
                {
                    // A texture without tiling of its own gets scale 1 and offset 0. Globals are
                    // not consulted for this.
                    var st = props.TextureST.TryGetValue(input.Id, out var v) ? v : new Vector4(1f, 1f, 0f, 0f);
                    program.SetVec(input.Loc, "vec4", st.x, st.y, st.z, st.w);
                    break;
                }
                case Source.HasTexture:
                    program.SetFloat(input.Loc, (props.GetTexture(input.Id) ?? globals.GetTexture(input.Id)) is not null ? 1f : 0f);
                    break;
                default:
                    SetMaterialInput(program, input, props, globals);
                    break;
            }
        }
        // Stamped after the loop, once the frame inputs have been sent.
        if (frameDue) desc.CameraStamp = cameraStamp;
        // Raylib binds these maps when DrawMesh runs, so filling them here is enough.
        var maps = program.Material.Maps;
        foreach (var (id, slot, name) in desc.Textures)
        {
            var tex = props.GetTexture(id) ?? globals.GetTexture(id);
            // A camera that sees the texture it draws into gets black there instead of a feedback loop.
            if (tex is not null && ReferenceEquals(tex, drawingInto)) tex = null;
            maps[slot].Texture = gpu.Texture(tex, ShaderTable.DefaultsToBlack(name));
            maps[slot].Color = new Raylib_cs.Color(255, 255, 255, 255);
        }
    }

    /// <summary>
    /// Looks for a value in the material, then the globals, then the shader's default, and ends
    /// with zero, or identity for a matrix. A uniform keeps its last value between draws, so
    /// something is sent even when no value was found.
    /// </summary>
    static void SetMaterialInput(GpuProgram program, Input input, MaterialProperties props, MaterialProperties globals)
    {
        switch (input.Type)
        {
            case "float":
            case "int":
            {
                float v;
                if (props.Floats.TryGetValue(input.Id, out var f)) v = f;
                else if (globals.Floats.TryGetValue(input.Id, out f)) v = f;
                else v = input.Default is { Length: > 0 } d ? d[0] : 0f;
                // Properties hold floats, so an int input is cut towards zero: 2.9 arrives as 2.
                if (input.Type == "int") program.SetInt(input.Loc, (int)v); else program.SetFloat(input.Loc, v);
                break;
            }
            case "mat4":
            {
                var m = props.Matrices.TryGetValue(input.Id, out var pm) ? pm : globals.Matrices.TryGetValue(input.Id, out var gm) ? gm : Matrix4x4.identity;
                program.SetMatrix(input.Loc, ToNumerics(m));
                break;
            }
            default:
            {
                // A default is used when it has exactly four numbers; otherwise the vector is
                // zero.
                Vector4 v;
                if (props.Vectors.TryGetValue(input.Id, out var pv)) v = pv;
                else if (globals.Vectors.TryGetValue(input.Id, out var gv)) v = gv;
                else if (input.Default is { Length: 4 } d) v = new Vector4(d[0], d[1], d[2], d[3]);
                else v = default;
                program.SetVec(input.Loc, input.Type, v.x, v.y, v.z, v.w);
                break;
            }
        }
    }

    /// <summary>
    /// Fills one input that does not depend on the material. Names without a case are passed over
    /// silently, because Apply or DrawProjectors sets those.
    /// </summary>
    void SetFrameInput(GpuProgram program, Input input)
    {
        switch (input.Name)
        {
            case "_LightDir0": case "_LightColor0": case "_LightDir1": case "_LightColor1":
            {
                // The last character of the name picks the sun.
                int index = input.Name.EndsWith('0') ? 0 : 1;
                if (index >= suns.Count)
                {
                    // No such sun: a black light from straight up adds nothing.
                    if (input.Name.StartsWith("_LightDir", StringComparison.Ordinal)) program.SetVec(input.Loc, "vec3", 0f, 1f, 0f, 0f);
                    else program.SetVec(input.Loc, "vec4", 0f, 0f, 0f, 1f);
                    break;
                }
                var light = suns[index];
                if (input.Name.StartsWith("_LightDir", StringComparison.Ordinal))
                {
                    // A light's forward is the way its rays travel; the shader input gets the
                    // opposite, from the surface towards the light.
                    var toLight = -light.transform.forward;
                    program.SetVec(input.Loc, "vec3", toLight.x, toLight.y, toLight.z, 0f);
                }
                else
                {
                    // Intensity is multiplied in here, so components may go above 1.
                    var c = light.color * light.intensity;
                    program.SetVec(input.Loc, "vec4", c.r, c.g, c.b, 1f);
                }
                break;
            }
            case "_Ambient":
            {
                var a = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
                program.SetVec(input.Loc, "vec4", a.r, a.g, a.b, 1f);
                break;
            }
            case "_FogColor":
            {
                var f = RenderSettings.fogColor;
                program.SetVec(input.Loc, "vec4", f.r, f.g, f.b, 1f);
                break;
            }
            case "_FogDensity":
                program.SetFloat(input.Loc, RenderSettings.fog ? RenderSettings.fogDensity : 0f);
                break;
            case "_FogParams":
            {
                // Fog off reads as exponential fog of density 0.
                float mode = RenderSettings.fog ? (float)(int)RenderSettings.fogMode : 2f;
                program.SetVec(input.Loc, "vec3", mode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, 0f);
                break;
            }
            case "_CameraPos":
                program.SetVec(input.Loc, "vec3", camPos.x, camPos.y, camPos.z, 0f);
                break;
            case "_Time":
                program.SetFloat(input.Loc, Time.timeSinceLevelLoad);
                break;
        }
    }

    // ---- Batched quads: particles, ribbons, text ----------------------------------------------------

    void BeginBatch(Material? material, bool additive, bool text, uint textureId)
    {
        // Rlgl draws its queue with whatever shader is set at that moment, so older quads must go
        // out before the switch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(batch.Shader.Id, batch.Shader.Locs);
        var f = RenderSettings.fogColor;
        batch.SetVec(batch.Location("_FogColor"), "vec4", f.r, f.g, f.b, 1f);
        batch.SetFloat(batch.Location("_FogDensity"), RenderSettings.fog ? RenderSettings.fogDensity : 0f);
        batch.SetVec(batch.Location("_CameraPos"), "vec3", camPos.x, camPos.y, camPos.z, 0f);
        batch.SetFloat(batch.Location("_Additive"), additive ? 1f : 0f);
        batch.SetFloat(batch.Location("_TextMode"), text ? 1f : 0f);
        SetBlend(additive ? BlendKind.Additive : BlendKind.Alpha, cull: false);
        Rlgl.SetTexture(textureId);
        // From here until EndBatch the caller sends four vertices per quad and must not change
        // state.
        Rlgl.Begin(DrawMode.Quads);
        // Counted once per batch, even if Rlgl splits it because its buffer fills up.
        DrawCalls++;
    }

    /// <summary>
    /// The order matters: close the quads, draw them while the batch shader and texture are bound,
    /// and then go back to the defaults.
    /// </summary>
    void EndBatch()
    {
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        SetBlend(BlendKind.Opaque, cull: true);
    }

    /// <summary>
    /// Built on first use and shared by all renderers.
    /// </summary>
    static Texture2D? softDot;

    static Texture2D SoftDot
    {
        get
        {
            // The texture is a white 32 by 32 square whose alpha fades from the centre to the rim,
            // so tint and vertex colour decide its look.
            if (softDot is not null) return softDot;
            var t = new Texture2D(32, 32, TextureFormat.RGBA32, true) { name = "soft dot", wrapMode = TextureWrapMode.Clamp };
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                {
                    // The centre lies between pixels at 15.5. Pixel 15, 15 is about 0.04 from it
                    // and gets alpha of about 0.99; corner 0, 0 is about 1.37 away and is clamped
                    // to 0.
                    float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f)) / 16f;
                    float a = Math.Clamp(1f - d, 0f, 1f);
                    // The cubic eases in and out, so there is no visible edge at the centre or the
                    // rim.
                    t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
                }
            t.Apply();
            return softDot = t;
        }
    }

    (uint texture, Color tint, bool additive) BatchLook(Material? material, bool particles)
    {
        var fallback = particles ? SoftDot : Texture2D.whiteTexture;
        // No material: the fallback texture, untinted and alpha blended.
        if (material is null) return (gpu.Texture(fallback).Id, Color.white, false);
        var info = ShaderTable.Lookup(material.shader.name);
        // _TintColor wins if the material holds a value for it; otherwise its main colour is the
        // tint.
        var tint = material.HasProperty("_TintColor") && material.Properties.Vectors.ContainsKey(Shader.PropertyToID("_TintColor"))
            ? material.GetColor("_TintColor")
            : material.color;
        // Particles without a texture are soft round puffs rather than hard squares.
        var texture = material.mainTexture ?? fallback;
        // Additive is told apart; the other blend kinds are drawn as alpha.
        return (gpu.Texture(texture).Id, tint, info.Blend == BlendKind.Additive);
    }

    /// <summary>
    /// Rlgl stores the current colour and texture coordinate when the position arrives, so Vertex3f
    /// must come last.
    /// </summary>
    static void Vertex(Vector3 p, float u, float v, Color c)
    {
        Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.x, p.y, p.z);
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, 1.7 gives 255 and a negative value
    /// gives 0.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    void DrawParticles(ParticleSystemRenderer renderer)
    {
        var system = renderer.System;
        if (system is null || system.particleCount == 0) return;
        var (texture, tint, additive) = BatchLook(renderer.sharedMaterial, particles: true);
        // Copied into a list of its own, since the sort must not reorder the system's particles.
        var list = system.WorldParticles().ToList();
        // Farthest first within the system as well.
        list.Sort((a, b) => (b.position - camPos).sqrMagnitude.CompareTo((a.position - camPos).sqrMagnitude));
        BeginBatch(renderer.sharedMaterial, additive, false, texture);
        // The view's height at one metre's distance, for the smallest drawn size.
        float viewHeightPerMetre = cam is { orthographic: false } c0 ? 2f * MathF.Tan(c0.fieldOfView * 0.5f * MathF.PI / 180f) : 0f;
        foreach (var p in list)
        {
            var c = system.CurrentColor(p) * tint;
            float size = system.CurrentSize(p);
            // Keeps far particles from shrinking to nothing. With a 60 degree view the height is
            // about 1.155 per metre, so a minimum of 0.01 at 100 metres gives a size of at least
            // 1.155. An orthographic camera has factor 0, and so no minimum.
            if (renderer.minParticleSize > 0f)
                size = MathF.Max(size, renderer.minParticleSize * (p.position - camPos).magnitude * viewHeightPerMetre);
            float h = size * 0.5f;
            float cos = MathF.Cos(p.rotation * MathF.PI / 180f), sin = MathF.Sin(p.rotation * MathF.PI / 180f);
            // Turns the camera's right and up axes by the particle's rotation, so the quad faces
            // the view. At 90 degrees right becomes the camera's up, and up becomes its left.
            var right = (camRight * cos + camUp * sin) * h;
            var up = (camUp * cos - camRight * sin) * h;
            // Makes room for a whole quad beforehand, so that a full buffer is not drawn with half
            // a quad in it.
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(p.position - right - up, 0f, 0f, c);
            Vertex(p.position + right - up, 1f, 0f, c);
            Vertex(p.position + right + up, 1f, 1f, c);
            Vertex(p.position - right + up, 0f, 1f, c);
        }
        EndBatch();
    }

    /// <summary>
    /// Draws a strip through the points that turns its flat side to the camera. Fewer than two
    /// points make no segment.
    /// </summary>
    void DrawRibbon(Material? material, List<(Vector3 point, float width, Color color)> points)
    {
        if (points.Count < 2) return;
        var (texture, tint, additive) = BatchLook(material, particles: false);
        BeginBatch(material, additive, false, texture);
        // Half the width, at right angles to both the line and the view. The direction runs from
        // the previous point to the next, clamped at the ends, so a bend is shared evenly by its
        // two segments.
        Vector3 SideAt(int i)
        {
            var a = points[Math.Max(i - 1, 0)].point;
            var b = points[Math.Min(i + 1, points.Count - 1)].point;
            var along = b - a;
            var toCamera = camPos - points[i].point;
            var side = Vector3.Cross(along, toCamera);
            // When the neighbours coincide or the line points straight at the camera, the cross
            // product vanishes and cannot be normalised; the ribbon then narrows to nothing at
            // that point.
            return side.sqrMagnitude > 1e-12f ? side.normalized * (points[i].width * 0.5f) : Vector3.zero;
        }
        // Each segment starts with the side its predecessor ended on, so the strip has no cracks
        // at the joints.
        var prevSide = SideAt(0);
        for (int i = 1; i < points.Count; i++)
        {
            var side = SideAt(i);
            // The texture is stretched once over the whole ribbon by point count, not by length:
            // with five points the first segment covers 0 to 0.25.
            float u0 = (i - 1) / (float)(points.Count - 1), u1 = i / (float)(points.Count - 1);
            var c0 = points[i - 1].color * tint;
            var c1 = points[i].color * tint;
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(points[i - 1].point - prevSide, u0, 0f, c0);
            Vertex(points[i].point - side, u1, 0f, c1);
            Vertex(points[i].point + side, u1, 1f, c1);
            Vertex(points[i - 1].point + prevSide, u0, 1f, c0);
            prevSide = side;
        }
        EndBatch();
    }

    /// <summary>
    /// Lays the text out in font pixels with y pointing up, then scales by pixel and transforms to
    /// world space. The anchor moves the whole block and the alignment moves lines inside it.
    /// </summary>
    void DrawText(TextMesh text)
    {
        var lines = text.text.Replace("\r", "").Split('\n');
        // World size of one font pixel: character size 1 with font size 20 gives 0.1 * 2 = 0.2. A
        // font size of 0 counts as factor 1.
        float pixel = text.characterSize * 0.1f * (text.fontSize > 0 ? text.fontSize / 10f : 1f);
        float lineHeight = font.BaseSize * text.lineSpacing;
        float spacing = 1f;
        float Measure(string s)
        {
            float w = 0f;
            foreach (var ch in s)
            {
                int g = Raylib.GetGlyphIndex(font, ch);
                // A glyph with advance 0 in the font data uses its own width instead. The drawing
                // loop steps the same way, and the two must agree or centred and right-aligned
                // lines would drift.
                w += (font.Glyphs[g].AdvanceX != 0 ? font.Glyphs[g].AdvanceX : font.Recs[g].Width) + spacing;
            }
            return w;
        }
        // Split returns at least one line, even for empty text, so Max has something to work on.
        float blockWidth = lines.Max(Measure), blockHeight = lines.Length * lineHeight;
        // Anchors count row by row in threes: value 4 is column 1, row 1, the middle of the block.
        int column = (int)text.anchor % 3, row = (int)text.anchor / 3;
        float ox = column == 0 ? 0f : column == 1 ? -blockWidth / 2f : -blockWidth;
        // Lines run downwards from oy. Row 0 hangs the block below the origin, while the last row
        // lifts it by its full height.
        float oy = row == 0 ? 0f : row == 1 ? blockHeight / 2f : blockHeight;
        var m = text.transform.localToWorldMatrix;
        var c = text.color;
        var renderer = text.GetComponent<Renderer>();
        // The material's colour tints the text if one was set on it.
        if (renderer?.sharedMaterial is { } mat && mat.Properties.Vectors.ContainsKey(Material.ColorId)) c *= mat.color;
        BeginBatch(null, false, true, font.Texture.Id);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        for (int l = 0; l < lines.Length; l++)
        {
            float lineWidth = Measure(lines[l]);
            float x = ox + (text.alignment == TextAlignment.Center ? (blockWidth - lineWidth) / 2f : text.alignment == TextAlignment.Right ? blockWidth - lineWidth : 0f);
            float top = oy - l * lineHeight;
            foreach (var ch in lines[l])
            {
                int g = Raylib.GetGlyphIndex(font, ch);
                var rec = font.Recs[g];
                var glyph = font.Glyphs[g];
                // Glyph offsets are measured downwards, so they are subtracted from the top of the
                // line.
                float x0 = x + glyph.OffsetX, y0 = top - glyph.OffsetY;
                float x1 = x0 + rec.Width, y1 = y0 - rec.Height;
                float u0 = rec.X / texW, u1 = (rec.X + rec.Width) / texW, v0 = rec.Y / texH, v1 = (rec.Y + rec.Height) / texH;
                Rlgl.CheckRenderBatchLimit(4);
                // Corners start at the bottom left. y1 is the lower edge and takes v1, because
                // rows of the font texture run downwards.
                Vertex(m.MultiplyPoint3x4(new Vector3(x0 * pixel, y1 * pixel, text.offsetZ)), u0, v1, c);
                Vertex(m.MultiplyPoint3x4(new Vector3(x1 * pixel, y1 * pixel, text.offsetZ)), u1, v1, c);
                Vertex(m.MultiplyPoint3x4(new Vector3(x1 * pixel, y0 * pixel, text.offsetZ)), u1, v0, c);
                Vertex(m.MultiplyPoint3x4(new Vector3(x0 * pixel, y0 * pixel, text.offsetZ)), u0, v0, c);
                x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) + spacing;
            }
        }
        EndBatch();
    }

    // ---- Blits and read-back ------------------------------------------------------------------------

    public void Blit(Texture source, RenderTexture? dest, Material? material, int pass)
    {
        // Without a window there is no GL context to draw with.
        if (!Raylib.IsWindowReady()) return;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        var previousFramebuffer = currentFramebuffer;
        try
        {
            if (dest is not null)
            {
                BindFramebuffer(gpu.Target(dest).Id);
                Rlgl.Viewport(0, 0, dest.width, dest.height);
            }
            else
            {
                // A null destination means the screen, or the camera's part of it while
                // RunImageEffects runs.
                BindFramebuffer(0);
                Rlgl.Viewport(screenViewport.x, screenViewport.y, screenViewport.w, screenViewport.h);
            }
            // A material whose program is not blur or grayscale, or no material at all, ends up as
            // a plain copy.
            var kind = material is not null ? ShaderTable.Lookup(material.shader.name).Program : "";
            var program = kind == "blur" ? blur : kind == "grayscale" ? grayscale : copy;
            // Unit square, y up: texture row 0 (our bottom row) lands on the target's bottom row.
            Rlgl.SetMatrixProjection(Num.Matrix4x4.Transpose(Num.Matrix4x4.CreateOrthographicOffCenter(0f, 1f, 0f, 1f, -1f, 1f)));
            Rlgl.SetMatrixModelView(Num.Matrix4x4.Identity);
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            // A blit replaces the target's pixels, alpha included, instead of mixing with them.
            Rlgl.DisableColorBlend();
            Rlgl.SetShader(program.Shader.Id, program.Shader.Locs);
            if (program == blur && material is not null)
            {
                // Callers without a particular pass give -1, which becomes pass 0.
                program.SetInt(program.Location("_Pass"), Math.Max(0, pass));
                program.SetVec(program.Location("_TexelSize"), "vec2", 1f / source.width, 1f / source.height, 0f, 0f);
                program.SetFloat(program.Location("_LerpFactor"), material.GetFloat("_LerpFactor"));
                program.SetFloat(program.Location("_DarkenFactor"), material.GetFloat("_DarkenFactor"));
                var orig = material.GetTexture("_OrigTex");
                int loc = program.Location("_OrigTex");
                // A negative location means the compiled shader has no such input. Without an
                // original texture the source stands in for it.
                if (loc >= 0) Rlgl.SetUniformSampler(loc, gpu.Texture(orig ?? source).Id);
            }
            if (program == grayscale && material is not null) program.SetFloat(program.Location("_Amount"), material.GetFloat("_Amount"));
            Rlgl.SetTexture(gpu.Texture(source).Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(0f, 0f);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(1f, 0f);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(1f, 1f);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(0f, 1f);
            Rlgl.End();
            // The quad is only queued until now, so it must be drawn before the finally block
            // takes the shader and framebuffer away.
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetTexture(0);
            Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            BindFramebuffer(previousFramebuffer);
            RestoreViewport();
            // Blending and culling were changed behind SetBlend's back.
            blendState = -1;
        }
        dest?.Touched();
    }

    /// <summary>
    /// Copies a block of pixels, with rows counted from the bottom, into dest through SetPixel32.
    /// It does not call Apply on dest.
    /// </summary>
    public void ReadPixels(RenderTexture? source, Rect block, Texture2D dest, int destX, int destY)
    {
        if (!Raylib.IsWindowReady()) return;
        // Queued drawing would otherwise be missing from the picture read.
        Rlgl.DrawRenderBatchActive();
        int w, h;
        byte* pixels;
        bool topFirst;
        if (source is null)
        {
            w = Raylib.GetRenderWidth();
            h = Raylib.GetRenderHeight();
            // The whole window is read even for a small block; the loop below picks out what was
            // asked for.
            pixels = Rlgl.ReadScreenPixels(w, h);
            topFirst = true; // the screen read comes back flipped to image order
        }
        else
        {
            var target = gpu.Target(source);
            w = target.Texture.Width;
            h = target.Texture.Height;
            pixels = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
            topFirst = false;
        }
        if (pixels is null) return;
        try
        {
            int bx = (int)block.x, by = (int)block.y, bw = (int)block.width, bh = (int)block.height;
            // Pixels outside the source or the destination are skipped one by one, so an
            // overhanging block is clipped: one starting at y = -2 leaves its first two
            // destination rows as they were.
            for (int y = 0; y < bh; y++)
            {
                int sy = by + y, dy = destY + y;
                if (sy < 0 || sy >= h || dy < 0 || dy >= dest.height) continue;
                // Our row 0 is the bottom. In a screen read 600 rows high it is row 599 of the
                // buffer.
                int row = topFirst ? h - 1 - sy : sy;
                for (int x = 0; x < bw; x++)
                {
                    int sx = bx + x, dx = destX + x;
                    if (sx < 0 || sx >= w || dx < 0 || dx >= dest.width) continue;
                    // Four bytes per pixel in the order red, green, blue, alpha.
                    byte* p = pixels + (row * w + sx) * 4;
                    dest.SetPixel32(dx, dy, new Color32(p[0], p[1], p[2], p[3]));
                }
            }
        }
        finally
        {
            // Raylib allocated the buffer outside the garbage collector, so it is freed here even
            // if writing a pixel throws.
            Raylib.MemFree(pixels);
        }
    }

    public void Release(RenderTexture texture) => gpu.Release(texture);

    /// <summary>The screen as a bottom-row-first texture, for screenshots and read-back tests.</summary>
    internal Texture2D CaptureScreen()
    {
        // Sized like the window, so ReadPixels has nothing to clip.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false);
        ReadPixels(null, new Rect(0, 0, w, h), t, 0, 0);
        return t;
    }

    /// <summary>Our matrices to Raylib's: the same elements, row r column c at Mrc.</summary>
    internal static Num.Matrix4x4 ToNumerics(Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    /// <summary>
    /// Must run while the window is still open, since it deletes GL objects. Variants are not in
    /// programs and so need a loop of their own.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in programs.Values) p.Dispose();
        foreach (var p in variants.Values) p.Dispose();
        batch.Dispose();
        copy.Dispose();
        blur.Dispose();
        grayscale.Dispose();
        Raylib.UnloadMesh(skyDome);
        gpu.Dispose();
    }
}

/// <summary>
/// glFlush, which Raylib does not expose: handing a finished render target to the rasteriser early keeps
/// a software renderer from stalling when the texture is sampled later in the frame.
/// </summary>
internal static partial class GlFlush
{
    /// <summary>
    /// Set when the library or function cannot be found, so later calls return at once instead of
    /// throwing and catching each time.
    /// </summary>
    static bool missing;

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlushNative();

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinishNative();

    /// <summary>
    /// Matches the C struct on 64-bit Linux, two 64-bit fields in this order; clock_gettime writes
    /// straight into it.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU seconds of the calling thread (0 where unknown).</summary>
    internal static double ThreadSeconds()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux()) return 0;
        // A non-zero result means the call failed, and the time is then reported as 0.
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0;
    }

    /// <summary>glFinish: for profiling only, it stalls until every queued draw is rasterised.</summary>
    internal static void Finish()
    {
        if (missing || !OperatingSystem.IsLinux()) return;
        try { GlFinishNative(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { missing = true; }
    }

    /// <summary>
    /// Starts the queued GL work without waiting for it, unlike Finish. Does nothing outside Linux
    /// or after a failed load.
    /// </summary>
    internal static void Flush()
    {
        if (missing || !OperatingSystem.IsLinux()) return;
        try { GlFlushNative(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { missing = true; }
    }
}
