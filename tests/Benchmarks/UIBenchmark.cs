/*
 * Builds a fixed menu once and then measures repeated passes of layout, pointer hit test and draw
 * list building over it. Setup makes two panels under one root: a header with a bar and 40 tabs,
 * and a clipped list whose rows fill the widget count up to 300. Frame reuses that tree and the
 * same UIDrawList, changing only the pointer position between calls. Cleanup resets the engine
 * loop, which removes the need to take the tree apart by hand.
 */
using BenchmarkDotNet.Attributes;
using Brazenwings.Engine.UI;

namespace Brazenwings.Benchmarks;

/// <summary>
/// A menu of 300 widgets (panels, a clipped scroll list, sliced sprites, labels with markup, buttons):
/// the toolkit's per-frame work without the window: anchors, hit tests for a pointer, and paint
/// preparation (the sorted, clipped quad list the painter submits). Target: at most 2 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmark
{
    UIDrawList list = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        EngineLoop.Reset();
        Screen.SetResolution(1280, 720, false);
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var tex = new Texture2D(256, 256);
        var atlas = new UIAtlas("bench", tex);
        atlas.AddSprite("panel", 0, 0, 64, 64).SetBorder(12, 12, 12, 12);
        atlas.AddSprite("icon", 64, 0, 32, 32);

        // Parents without keeping the world pose, then sets the local position, so x and y are
        // relative to the parent.
        GameObject Child(string name, Transform parent, float x, float y)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = new Vector3(x, y, 0f);
            return go;
        }

        // Counts sprites and labels only; panels, the grid and the empty parent objects are left
        // out.
        int count = 0;
        var header = Child("Header", root.transform, 0f, 330f).AddComponent<UIPanel>();
        header.depth = 2;
        var bar = Child("Bar", header.transform, 0f, 0f).AddComponent<UISprite>();
        bar.atlas = atlas; bar.spriteName = "panel"; bar.type = UISprite.Type.Sliced;
        bar.SetAnchor(root.transform, 0f, 0f, 0f, 0f);
        count++;
        for (int i = 0; i < 40; i++)
        {
            // Tabs stand 30 apart and are 28 wide, running from x = -600 to 570.
            var b = Child("Tab" + i, header.transform, -600f + i * 30f, 0f);
            var s = b.AddComponent<UISprite>();
            s.atlas = atlas; s.spriteName = "panel"; s.type = UISprite.Type.Sliced; s.width = 28; s.height = 40; s.depth = 1;
            b.AddComponent<UIButton>();
            var l = Child("Label", b.transform, 0f, 0f).AddComponent<UILabel>();
            // Every third label carries colour markup, so both plain and marked-up text are
            // measured: 3 gives "[ffcc00]T[-]3" and 4 gives "Tab 4".
            l.text = i % 3 == 0 ? "[ffcc00]T[-]" + i : "Tab " + i; l.width = 28; l.height = 20; l.fontSize = 12; l.depth = 2;
            count += 2;
        }
        var listPanel = Child("List", root.transform, 0f, -40f).AddComponent<UIPanel>();
        listPanel.clipping = UIPanel.Clipping.SoftClip;
        listPanel.baseClipRegion = new Vector4(0f, 0f, 800f, 500f);
        listPanel.depth = 1;
        listPanel.gameObject.AddComponent<UIScrollView>();
        var grid = Child("Grid", listPanel.transform, 0f, 220f).AddComponent<UIGrid>();
        grid.maxPerLine = 1; grid.cellHeight = 44f;
        // The header leaves count at 1 + 40 * 2 = 81. Rows add 3 each, so 73 rows reach exactly
        // 300. At 44 per row they need 3212 units against a clip height of 500, so most of the
        // list lies outside the clip region.
        while (count < 300)
        {
            var row = Child($"Row{count:000}", grid.transform, 0f, 0f);
            var bg = row.AddComponent<UISprite>();
            bg.atlas = atlas; bg.spriteName = "panel"; bg.type = UISprite.Type.Sliced; bg.width = 780; bg.height = 40;
            row.AddComponent<UIDragScrollView>();
            var icon = Child("Icon", row.transform, -360f, 0f).AddComponent<UISprite>();
            icon.atlas = atlas; icon.spriteName = "icon"; icon.width = 32; icon.height = 32; icon.depth = 1;
            var text = Child("Name", row.transform, 0f, 0f).AddComponent<UILabel>();
            text.text = $"Mission {count}: [00ff00]Easy[-] — Baltic Sea"; text.width = 500; text.height = 30; text.fontSize = 18; text.depth = 2;
            count += 3;
        }
        // The rows were all created at the same position; the grid has to spread them before the
        // first build.
        grid.Reposition();
        list = new UIDrawList();
        list.Build(); // rasterise the glyphs once, as the first painted frame would
    }

    [Benchmark]
    public int Frame()
    {
        frame++;
        // Layout runs first so that the hit test and the draw list work on current anchors.
        UISystem.Layout();
        // Moves the pointer over x 300 to 699 and y 200 to 499; the pair of remainders repeats
        // after 1200 frames.
        var hit = UICamera.Raycast(new Vector2(300f + frame % 400, 200f + frame % 300));
        list.Build();
        // Returning a value that depends on both results keeps the work from being optimised away.
        return list.commands.Count + (hit is null ? 0 : 1);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
