/*
 * Drives MngLiveScenarios against a local HTTP server and checks what ends up in PlayerPrefs, in
 * the current list and on the recorded menus. A test registers a reply, starts a load and then
 * steps engine frames until a callback or a message box shows the outcome. Each list is stored
 * under a key such as scenarios1205, with a second _LastUpdate key holding the stamp it was
 * fetched under. The later tests cover the preload and the packaged lists, swapping the assets
 * folder where they need a broken file. Server address, timeout, menus and backend are static
 * hooks, set again for each test by the constructor.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Brazenwings.Game.Tests.Data;

/// <summary>The campaign lists' download and cache rules against a real HTTP server on 127.0.0.1.</summary>
[Collection("Engine")]
public sealed class CampaignDownloadTests : IDisposable
{
    readonly FileServer server = new();
    readonly RecordingMenus menus = new();
    readonly RecordingBackend backend = new("acct-A");

    /// <summary>
    /// The replies are in the compressed form, so a test has to apply MngScenario.Uncompress before
    /// comparing them with the stored text.
    /// </summary>
    static readonly string ListB = ScenarioJson.Compress(ScenarioJson.WriteList([new MngScenario { ID = "b1", Name = "B" }]));
    static readonly string ListA = ScenarioJson.Compress(ScenarioJson.WriteList([new MngScenario { ID = "a1", Name = "A" }, new MngScenario { ID = "a2" }]));

    public CampaignDownloadTests()
    {
        TestStore.Fresh();
        IGameDataMenus.Current = menus;
        IGameDataBackend.Current = backend;
        Master.BaseDomain = server.BaseAddress;
        Master.lastLiveUpdate = "050505";
        MngLiveScenarios.DownloadTimeoutSeconds = 10f;
    }

    /// <summary>
    /// xUnit calls this after each test. The timeout and the base domain are static, so a shortened
    /// timeout or the local address would otherwise carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        MngLiveScenarios.DownloadTimeoutSeconds = 10f;
        Master.BaseDomain = Master.DefaultBaseDomain;
        server.Dispose();
    }

    /// <summary>Runs real frames until the condition holds or five seconds of wall time pass.</summary>
    static void RunUntil(Func<bool> done)
    {
        // The server answers in wall time while the download advances with engine frames, so the
        // loop steps a frame and then sleeps briefly to let the server work. The limit is on wall
        // time, whatever engine time the steps add up to.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            EngineLoop.Step(0.02f);
            Thread.Sleep(2);
        }
        Assert.True(done(), "the download did not finish in time");
    }

    /// <summary>
    /// The four choices form the key digit by digit: 1, 2, 0, 5 become scenarios1205, which names
    /// both the file on the server and the PlayerPrefs entry. The stamp is the value of
    /// Master.lastLiveUpdate set in the constructor.
    /// </summary>
    [Fact]
    public void A_good_reply_is_stored_expanded_with_the_current_stamp()
    {
        server.Reply("/files/scenarios1205.txt", ListA);
        var completed = 0;
        MngLiveScenarios.Load(1, 2, 0, 5, () => completed++);
        RunUntil(() => completed > 0);
        Assert.Equal(["/files/scenarios1205.txt"], server.Requests);
        Assert.Equal(MngScenario.Uncompress(ListA), PlayerPrefs.GetString("scenarios1205"));
        Assert.Equal("050505", PlayerPrefs.GetString("scenarios1205_LastUpdate"));
        Assert.Equal(["a1", "a2"], MngLiveScenarios.Scenarios!.Select(s => s.ID));
        Assert.Equal((1, 1), (menus.BusyStarted, menus.BusyStopped));
        Assert.Empty(menus.Boxes);
    }

    [Fact]
    public void The_default_list_is_fetched_under_its_own_name_whatever_the_other_choices()
    {
        server.Reply("/files/scenarios300.txt", ListB);
        var completed = 0;
        // A first choice of 3 selects the default list, so 2, 1 and 4 do not enter the key and the
        // name stays scenarios300.
        MngLiveScenarios.Load(3, 2, 1, 4, () => completed++);
        RunUntil(() => completed > 0);
        Assert.Equal(["/files/scenarios300.txt"], server.Requests);
        Assert.Equal("scenarios300", MngLiveScenarios.currentKey);
    }

    /// <summary>
    /// Status and body are both checked: a 500 with a well-formed empty list fails, and so does a
    /// 200 whose body is an object or null instead of an array.
    /// </summary>
    [Theory]
    [InlineData(200, "<html>maintenance</html>")]
    [InlineData(200, "")]
    [InlineData(200, "null")]
    [InlineData(200, "{\"ID\":\"not a list\"}")]
    [InlineData(500, "[]")]
    [InlineData(404, "not found")]
    public void A_reply_that_is_not_a_list_is_a_failure_and_nothing_is_cached(int status, string body)
    {
        // An older copy without a stamp is stored beforehand. It does not spare the download, and
        // the failed reply must neither overwrite it nor give it a stamp.
        PlayerPrefs.SetString("scenarios0000", "[]");
        server.Reply("/files/scenarios0000.txt", body, status);
        MngLiveScenarios.Load(0, 0, 0, 0, () => Assert.Fail("no completion on failure"));
        RunUntil(() => menus.Boxes.Count > 0);
        Assert.Equal("[]", PlayerPrefs.GetString("scenarios0000"));
        Assert.False(PlayerPrefs.HasKey("scenarios0000_LastUpdate"));
        var box = menus.Boxes.Single();
        Assert.Equal(("CONNECTIONFAIL", "connectionfailinfo", "MENU", "RETRY"), (box.Title, box.Text, box.Cancel, box.Confirm));
        Assert.Equal(["UIMessageBox"], menus.Views);
        Assert.StartsWith("BACKENDERROR:LoadLiveScenarios:", backend.Events.Single());
        // The busy indicator has to stop on failure as well, since it blocks interaction and the
        // player must be able to answer the box.
        Assert.Equal((1, 1), (menus.BusyStarted, menus.BusyStopped));
        box.OnCancel();
        Assert.Equal(["UIMessageBox", "UIHome"], menus.Views);
    }

    [Fact]
    public void A_reply_after_the_deadline_is_a_failure_and_retry_downloads_again()
    {
        // The reply takes 3 seconds against a limit of 0.3, so the deadline passes first. The
        // limit stays this short for the retry, whose reply therefore has no delay.
        MngLiveScenarios.DownloadTimeoutSeconds = 0.3f;
        server.Reply("/files/scenarios2326.txt", ListA, delayMs: 3000);
        var completed = 0;
        MngLiveScenarios.Load(2, 3, 2, 6, () => completed++);
        RunUntil(() => menus.Boxes.Count > 0);
        Assert.Contains("timeout", backend.Events.Single(), StringComparison.OrdinalIgnoreCase);
        Assert.False(PlayerPrefs.HasKey("scenarios2326"));

        server.Reply("/files/scenarios2326.txt", ListB);
        // The retry repeats the same request and keeps the caller's callback, so completed reaches
        // exactly 1 even though the first attempt failed.
        menus.Boxes[0].OnConfirm();
        RunUntil(() => completed > 0);
        Assert.Equal(1, completed);
        Assert.Equal(["b1"], MngLiveScenarios.Scenarios!.Select(s => s.ID));
        Assert.True(PlayerPrefs.HasKey("scenarios2326_LastUpdate"));
    }

    [Fact]
    public void Of_two_overlapping_downloads_of_one_list_the_last_request_wins()
    {
        server.Reply("/files/scenarios300.txt", ListA, delayMs: 600);
        var first = 0;
        MngLiveScenarios.LoadFromRemoteAsync(() => first++);
        // The first request must have reached the server before the reply is replaced; otherwise
        // it could be answered with ListB and the test would prove nothing.
        RunUntil(() => server.Requests.Count == 1);
        server.Reply("/files/scenarios300.txt", ListB);
        var second = 0;
        MngLiveScenarios.LoadFromRemoteAsync(() => second++);
        RunUntil(() => second > 0);
        // Let the slow first reply arrive too: it must change nothing.
        var clock = Stopwatch.StartNew();
        // 900 ms is more than the 600 ms delay, so the first reply has had time to arrive. Two
        // stops show that the superseded download still ends its own busy indicator, although its
        // callback does not run.
        RunUntil(() => clock.ElapsedMilliseconds > 900 && menus.BusyStopped == 2);
        Assert.Equal(0, first);
        Assert.Equal(MngScenario.Uncompress(ListB), PlayerPrefs.GetString("scenarios300"));
        Assert.Equal(["b1"], MngLiveScenarios.Scenarios!.Select(s => s.ID));
        Assert.Empty(menus.Boxes);
    }

    /// <summary>
    /// A download remembers the key it was started for. Its reply is stored under scenarios1000 and
    /// its callback still runs, but the list on display stays the one chosen last.
    /// </summary>
    [Fact]
    public void A_download_started_for_one_list_stores_under_that_list_after_the_choice_moved_on()
    {
        server.Reply("/files/scenarios1000.txt", ListA, delayMs: 300);
        PlayerPrefs.SetString("scenarios300", ScenarioJson.WriteList([new MngScenario { ID = "d1" }]));
        // The stamp equals Master.lastLiveUpdate, which marks the stored default list as current.
        PlayerPrefs.SetString("scenarios300_LastUpdate", "050505");
        var completed = 0;
        MngLiveScenarios.Load(1, 0, 0, 0, () => completed++);
        MngLiveScenarios.Load(3, 0, 0, 0, null);
        RunUntil(() => completed > 0);
        Assert.Equal(MngScenario.Uncompress(ListA), PlayerPrefs.GetString("scenarios1000"));
        Assert.Equal(["d1"], MngLiveScenarios.Scenarios!.Select(s => s.ID));
    }

    [Fact]
    public void Forcing_a_reload_drops_every_stamp_and_downloads_the_current_list()
    {
        // Each list gets a stamp, so the check below can tell that the reload removed them all and
        // that only the downloaded list received a new one.
        foreach (var key in MngLiveScenarios.AllKeys()) PlayerPrefs.SetString(key + "_LastUpdate", "old");
        server.Reply("/files/scenarios300.txt", ListB);
        var completed = 0;
        MngLiveScenarios.ForceRemoteReload(() => completed++);
        RunUntil(() => completed > 0);
        Assert.Equal(["scenarios300"], MngLiveScenarios.AllKeys().Where(k => PlayerPrefs.HasKey(k + "_LastUpdate")));
        Assert.Equal("050505", PlayerPrefs.GetString("scenarios300_LastUpdate"));
    }

    /// <summary>
    /// The stored list has no stamp here, yet the preload uses it without asking the server.
    /// </summary>
    [Fact]
    public void The_preload_uses_the_stored_default_list()
    {
        PlayerPrefs.SetString("scenarios300", ScenarioJson.WriteList([new MngScenario { ID = "s1" }]));
        Run(MngLiveScenarios.PreloadIfNeeded());
        Assert.Equal(["s1"], MngLiveScenarios.Scenarios!.Select(s => s.ID));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void The_preload_falls_back_to_the_packaged_list_and_marks_it_current()
    {
        Run(MngLiveScenarios.PreloadIfNeeded());
        Assert.True(MngLiveScenarios.Scenarios!.Count >= 40);
        Assert.Equal("050505", PlayerPrefs.GetString("scenarios300_LastUpdate"));
        // The packaged list is stored with its full member names.
        Assert.Contains("\"MissionStartLatitude\":", PlayerPrefs.GetString("scenarios300"));
    }

    [Fact]
    public void A_packaged_list_that_does_not_read_is_not_marked_current()
    {
        // The unique folder name keeps runs from meeting each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "bw-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Missions"));
        File.WriteAllText(Path.Combine(folder, "Missions", "Live.txt"), "[{broken");
        Resources.AssetsFolder = folder;
        try
        {
            Run(MngLiveScenarios.PreloadIfNeeded());
            Assert.Empty(MngLiveScenarios.Scenarios ?? []);
            Assert.False(PlayerPrefs.HasKey("scenarios300_LastUpdate"));
            Assert.False(PlayerPrefs.HasKey("scenarios300"));
        }
        finally
        {
            // The override is cleared before the folder is deleted, so no later load looks in a
            // folder that is gone.
            Resources.AssetsFolder = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The empty Live list parses, but it must be refused as well: storing it would leave the first
    /// start with no default campaigns.
    /// </summary>
    [Theory]
    [InlineData("Live", "[{broken")]
    [InlineData("Live", "[]")]
    [InlineData("Special", "[{broken")]
    public void A_packaged_campaign_list_that_does_not_read_is_never_stored(string list, string text)
    {
        // The real packaged files, but for the one list under test.
        var folder = Path.Combine(Path.GetTempPath(), "bw-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Missions"));
        // The other entries are only linked, to avoid copying all the assets. Missions is left out
        // because one of its files gets overwritten, and writing through a link would change the
        // real packaged data.
        foreach (var entry in Directory.EnumerateFileSystemEntries(Packaged.Path("")))
            if (Path.GetFileName(entry) != "Missions") File.CreateSymbolicLink(Path.Combine(folder, Path.GetFileName(entry)), entry);
        foreach (var file in Directory.EnumerateFiles(Packaged.Path("Missions")))
            File.Copy(file, Path.Combine(folder, "Missions", Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(folder, "Missions", list + ".txt"), text);
        Resources.AssetsFolder = folder;
        try
        {
            // The two lists are read at different moments: Live during Master.FirstUse, Special
            // when its Scenarios property is read while the store holds no list.
            if (list == "Live")
            {
                Master.FirstUse();
                Assert.False(PlayerPrefs.HasKey(MngLiveScenarios.DefaultKey));
            }
            else
            {
                PlayerPrefs.SetString(MngSpecialScenarios.StoreKey, "");
                Assert.Empty(MngSpecialScenarios.Scenarios);
                Assert.Equal("", PlayerPrefs.GetString(MngSpecialScenarios.StoreKey, ""));
            }
        }
        finally
        {
            Resources.AssetsFolder = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Three frames are enough for the preload routine, which reads from the store or the packaged
    /// assets and waits for no server.
    /// </summary>
    static void Run(System.Collections.IEnumerator routine)
    {
        RoutineHost.Start(routine);
        EngineLoop.RunFrames(3);
    }

    sealed class RecordingMenus : IGameDataMenus
    {
        public record Box(string Title, string Text, string Cancel, string Confirm, Action OnCancel, Action OnConfirm);
        public int BusyStarted, BusyStopped;
        public List<Box> Boxes { get; } = [];
        public List<string> Views { get; } = [];
        /// <summary>
        /// The assertion runs inside the code under test, so a load that starts the indicator
        /// without blocking interaction fails at that call.
        /// </summary>
        public void StartActivityIndicator(bool blockInteraction) { Assert.True(blockInteraction); BusyStarted++; }
        public void StopActivityIndicator() => BusyStopped++;
        public void ShowMessageBox(string titleKey, string textKey, string cancelKey, string confirmKey, Action onCancel, Action onConfirm) =>
            Boxes.Add(new Box(titleKey, textKey, cancelKey, confirmKey, onCancel, onConfirm));
        public void LoadView(string name) => Views.Add(name);
    }
}
