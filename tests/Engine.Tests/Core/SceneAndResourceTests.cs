/*
 * Tests scene loading and the Resources lookup through the engine's static entry points. Scene
 * tests register builder delegates, request a load, then step EngineLoop, because a request is
 * carried out only in the following frame. Resource tests write real files to a temporary folder,
 * point Resources.AssetsFolder at it, and check how files, registered templates and custom loaders
 * answer to the same kind of path. Failures are read from the Errors and Logged collections
 * inherited from EngineTest.
 */
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Core;

[Collection("Engine")]
public class SceneTests : EngineTest
{
    /// <summary>
    /// Counts runs of the "menu" builder. xUnit creates a new instance for each test, so it starts
    /// at zero every time.
    /// </summary>
    int builds;

    void RegisterScenes()
    {
        SceneManager.RegisterScene("menu", () =>
        {
            builds++;
            new GameObject("MenuRoot");
        });
        SceneManager.RegisterScene("level1", () => new GameObject("LevelRoot"));
    }

    [Fact]
    public void The_time_since_level_load_restarts_at_each_scene_load_but_not_at_an_additive_one()
    {
        RegisterScenes();
        SceneManager.LoadScene("menu");
        EngineLoop.RunFrames(10, 0.1f);
        // The load happens inside the first of the ten frames, after time has moved to 0.1, so the
        // level's clock starts there: 1.0 - 0.1 = 0.9.
        Assert.Equal(0.9f, Time.timeSinceLevelLoad, 3);

        SceneManager.LoadScene("level1");
        EngineLoop.Step(0.1f);
        // This single step both advances time and performs the load, so the new level's age is
        // still zero at its end.
        Assert.Equal(0f, Time.timeSinceLevelLoad, 3);
        EngineLoop.RunFrames(5, 0.1f);
        Assert.Equal(0.5f, Time.timeSinceLevelLoad, 3);

        // Adding a scene to the loaded one is no new level.
        SceneManager.LoadScene("menu", LoadSceneMode.Additive);
        EngineLoop.Step(0.1f);
        Assert.Equal(0.6f, Time.timeSinceLevelLoad, 3);
    }

    [Fact]
    public void LoadScene_takes_effect_at_the_next_frame_and_keeps_persistent_objects()
    {
        RegisterScenes();
        var keeper = new GameObject("Keeper");
        Object.DontDestroyOnLoad(keeper);
        var child = new GameObject("KeeperChild");
        // The child is never marked persistent itself; it survives the load only through its
        // parent.
        child.transform.SetParent(keeper.transform);
        var loose = new GameObject("Loose");
        SceneManager.LoadScene("menu");
        // The request alone destroys nothing. The object goes in the step below, after which the
        // unchanged reference compares equal to null through the engine's own equality operator,
        // hence Assert.True in place of Assert.Null.
        Assert.True(loose != null);
        EngineLoop.Step(0.02f);
        Assert.True(loose == null);
        Assert.True(keeper != null && child != null);
        Assert.NotNull(GameObject.Find("MenuRoot"));
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
        Assert.Equal("DontDestroyOnLoad", keeper.scene.name);

        SceneManager.LoadScene("level1");
        EngineLoop.Step(0.02f);
        Assert.Null(GameObject.Find("MenuRoot"));
        Assert.NotNull(GameObject.Find("LevelRoot"));
        Assert.NotNull(GameObject.Find("Keeper/KeeperChild"));
        // Keeper is alive but absent from this list, because persistent objects belong to their
        // own scene and not to the active one.
        Assert.Equal(["LevelRoot"], SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
    }

    [Fact]
    public void Two_requests_for_the_same_scene_in_one_frame_load_it_once()
    {
        RegisterScenes();
        var loaded = new List<string>();
        Action<Scene, LoadSceneMode> onLoaded = (s, _) => loaded.Add(s.name);
        SceneManager.sceneLoaded += onLoaded;
        try
        {
            SceneManager.LoadScene("menu");
            // A plain and an async request for one name merge into a single load, and the async
            // handle still completes with it. One builder run, one sceneLoaded event and one
            // object in the world prove this from three sides.
            var op = SceneManager.LoadSceneAsync("menu");
            Assert.False(op.isDone);
            EngineLoop.Step(0.02f);
            Assert.True(op.isDone);
            Assert.Equal(1, builds);
            Assert.Equal(["menu"], loaded);
            Assert.Single(Object.FindObjectsOfType<GameObject>());
        }
        finally
        {
            // The event is static and would keep the handler beyond this test, so it is removed
            // even when an assertion throws.
            SceneManager.sceneLoaded -= onLoaded;
        }
    }

    [Fact]
    public void An_unknown_scene_is_an_error_not_a_crash()
    {
        SceneManager.LoadScene("nowhere");
        // The error is looked for only after the step, so the test accepts it at the request or at
        // the load.
        EngineLoop.Step(0.02f);
        Assert.Contains(Errors, e => e.Contains("nowhere"));
    }

    [Fact]
    public void A_failing_builder_is_logged_and_the_frame_goes_on()
    {
        SceneManager.RegisterScene("broken", () =>
        {
            // Created before the throw to show that a failed build is not rolled back: what the
            // builder made so far stays in the world.
            new GameObject("Before");
            throw new InvalidOperationException("builder broke");
        });
        SceneManager.LoadScene("broken");
        EngineLoop.Step(0.02f);
        Assert.Contains(Logged, l => l.type == LogType.Exception && l.message.Contains("builder broke"));
        Assert.NotNull(GameObject.Find("Before"));
    }
}

[Collection("Engine")]
public class ResourceTests : EngineTest, IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own folder, so files written by one case can't be seen by
    /// another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "bw-res-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Missions"));
        File.WriteAllText(Path.Combine(folder, "Missions", "Mission01.json"), "{\"name\":\"one\"}");
        File.WriteAllBytes(Path.Combine(folder, "Missions", "Blob.bytes"), [1, 2, 3]);
        // Shares the extensionless path "Levels" with the template registered in a later test,
        // which sets up the contest between file and template.
        File.WriteAllText(Path.Combine(folder, "Levels.txt"), "file, not template");
        File.WriteAllText(Path.Combine(folder, "outside.txt"), "x");
        Resources.AssetsFolder = folder;
    }

    public override void Dispose()
    {
        // The engine lets go of the folder before it is deleted. An IOException, such as from a
        // file still in use, is ignored so that cleanup can't fail a passed test, and the base
        // cleanup still runs.
        Resources.AssetsFolder = null;
        try { Directory.Delete(folder, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Probe for the moment Awake runs. SpeedInAwake stays at -1 until then, and afterwards holds
    /// whatever Speed was at that moment.
    /// </summary>
    sealed class Tuned : MonoBehaviour
    {
        public float Speed;
        public float SpeedInAwake = -1f;
        void Awake() => SpeedInAwake = Speed;
    }

    [Fact]
    public void Files_load_by_extensionless_path_as_text_and_bytes()
    {
        var text = Resources.Load<TextAsset>("Missions/Mission01");
        Assert.NotNull(text);
        Assert.Equal("{\"name\":\"one\"}", text!.text);
        Assert.Equal("Mission01", text.name);
        Assert.Equal([1, 2, 3], Resources.Load<TextAsset>("Missions/Blob")!.bytes);
        // The untyped call must return the very object loaded above, so a loaded file is kept and
        // handed out again.
        Assert.Same(text, Resources.Load("Missions/Mission01"));
        // Counts Mission01.json and Blob.bytes; files directly in the root folder are not
        // included.
        Assert.Equal(2, Resources.LoadAll<TextAsset>("Missions").Length);
    }

    [Theory]
    [InlineData("Missions/Mission99")]
    [InlineData("Nowhere/At/All")]
    [InlineData("../outside")]
    [InlineData("")]
    public void Absent_or_refused_paths_give_null_without_exception(string path)
    {
        Assert.Null(Resources.Load(path));
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void A_registered_template_wins_over_a_file_and_stays_dormant()
    {
        var builds = 0;
        Resources.RegisterTemplate("Levels", () =>
        {
            builds++;
            var go = new GameObject("Level");
            // Speed is set after AddComponent returns. Were Awake to run inside AddComponent, it
            // would record 0 and not 42, which the checks on the live copy would catch.
            go.AddComponent<Tuned>().Speed = 42f;
            return go;
        });
        var template = Resources.Load<GameObject>("Levels");
        Assert.NotNull(template);
        Assert.Same(template, Resources.Load("Levels"));
        Assert.Equal(1, builds);
        Assert.False(template!.activeInHierarchy);
        // Awake has not run on the template. The next two checks show that it is also hidden from
        // name search and from a type search that includes inactive objects.
        Assert.Equal(-1f, template.GetComponent<Tuned>()!.SpeedInAwake);
        Assert.Null(GameObject.Find("Level"));
        Assert.Empty(Object.FindObjectsOfType<Tuned>(true));
        // Asking for a component type returns that component from the template's object.
        Assert.Equal(42f, Resources.Load<Tuned>("Levels")!.Speed);
        // Text is still there for whoever asks for text.
        Assert.Equal("file, not template", Resources.Load<TextAsset>("Levels")!.text);

        var live = Object.Instantiate(template);
        // Instantiating runs the builder a second time, yet Awake on the new object sees 42, so it
        // waits until the builder has finished.
        Assert.Equal(2, builds);
        Assert.Equal("Level(Clone)", live.name);
        Assert.True(live.activeInHierarchy);
        Assert.Equal(42f, live.GetComponent<Tuned>()!.SpeedInAwake);
        Assert.Same(live, GameObject.Find("Level(Clone)"));
        // Instantiating a component builds its whole object and returns the matching component of
        // the new one.
        var liveComponent = Object.Instantiate(Resources.Load<Tuned>("Levels")!);
        Assert.Equal(42f, liveComponent.SpeedInAwake);
    }

    [Fact]
    public void A_failing_template_builder_gives_null_and_a_log_entry()
    {
        Resources.RegisterTemplate("Bad", () => throw new InvalidOperationException("no"));
        Assert.Null(Resources.Load("Bad"));
        Assert.Contains(Logged, l => l.message.Contains("Bad"));
    }

    [Fact]
    public void Registered_loaders_take_their_extensions_and_failures_are_null()
    {
        File.WriteAllText(Path.Combine(folder, "Pic.png"), "not really a png");
        // The file holds no image data, so the "decoded" text can only come from this delegate. It
        // also shows that the loader receives the path with its extension.
        Resources.RegisterLoader(".png", path => new TextAsset("decoded " + Path.GetFileName(path)));
        Assert.Equal("decoded Pic.png", Resources.Load<TextAsset>("Pic")!.text);
        File.WriteAllText(Path.Combine(folder, "Snd.wav"), "x");
        // Registered without the leading dot, unlike ".png" above. The loader's exception must end
        // as a null result and must not be logged with the Exception type.
        Resources.RegisterLoader("wav", _ => throw new InvalidDataException("broken wav"));
        Assert.Null(Resources.Load<GameObject>("Snd"));
        Assert.DoesNotContain(Logged, l => l.type is LogType.Exception);
    }
}
