/*
 * Runs the scenario web client against a service installed in the same process and follows
 * scenarios and votes from one account to another. The constructor gives the service a data folder
 * of its own with the packaged default list in it, and Dispose restores the statics and deletes
 * the folder. A test signs in with LoginAs first, since that decides whose scenarios and votes are
 * meant, then makes a scenario with OwnScenario and publishes it through the list view or the
 * client directly. Requests finish later, so the tests wait for a callback, a PlayerPrefs flag or
 * a log line before they assert. PlayerPrefs is shared by the accounts within a test.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Content;
using Brazenwings.Game.Tests.Data;
using Brazenwings.Game.Tests.Menu;
using Brazenwings.Service;

namespace Brazenwings.Game.Tests.Designer;

/// <summary>
/// The scenario web client against the in-process service, as the game installs it: publishing from the scenario
/// list, a second account finding the scenario in the campaign lists, voting, and a failed upload kept for a retry.
/// </summary>
[Collection("Engine")]
public class CampaignWebTests : ServiceDialogTestBase
{
    /// <summary>
    /// Signed out at first; LoginAs fills in the player id the service returns.
    /// </summary>
    readonly RecordingBackend backend = new("");
    /// <summary>
    /// A new folder name for each test instance, so one test never reads scenarios or votes that
    /// another one published.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "bw-campaign-web-" + Guid.NewGuid().ToString("N"));

    public CampaignWebTests()
    {
        Object.Destroy(Root.gameObject);
        ViewMaster.SceneName = () => SceneManager.GetActiveScene().name;
        ContentRegistry.RegisterAll();
        MenuScene.Register();
        Master.FirstUse();
        MngUserScenarios.Unload();
        MngLiveScenarios.Unload();
        IGameDataBackend.Current = backend;
        Directory.CreateDirectory(data);
        // Gives the service the packaged default list to start from, the one for all types that
        // Load(3, 0, 0, 0) asks for.
        File.Copy(Path.Combine(Resources.AssetsFolder!, "Web", "scenarios300.txt"), Path.Combine(data, "scenarios300.txt"));
        Master.BaseDomain = Master.DefaultBaseDomain;
        // Comes last, once the data folder is filled and the base address is back at its default,
        // because both are passed on here.
        BackendInstall.Install(null, Path.Combine(data, "home"), data, new Uri(Master.DefaultBaseDomain));
    }

    public override void Dispose()
    {
        IGameDataBackend.Current = new OfflineGameDataBackend();
        MngUserScenarios.Unload();
        MngLiveScenarios.Unload();
        Master.BaseDomain = Master.DefaultBaseDomain;
        base.Dispose();
        // A file still in use makes the delete fail. The folder is then left in the temporary
        // directory, as that is no reason to fail a test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    void LoginAs(string device)
    {
        // Waits for the answer right here, so the player id is known when the method returns.
        // Different device names lead to different accounts.
        var r = Backend.Client!.LoginWithDeviceAsync(new DeviceLoginRequest(ServiceOptions.DefaultTitleId, device, "Linux", "Test", true)).Result;
        Assert.True(r.Ok);
        backend.UserBackendId = r.Value.PlayerId;
        // The loaded list belongs to the account before, so it is dropped and read again for the
        // new one.
        MngUserScenarios.Unload();
    }

    /// <summary>
    /// Call it after LoginAs, which unloads the store. It has exactly three main targets, the
    /// fewest an upload accepts, and no start ident, so it counts as starting in flight.
    /// </summary>
    MngScenario OwnScenario()
    {
        var s = MngScenario.Create();
        s.Name = "Fjord strike";
        s.Latitude = 60.4f;
        s.Longitude = 5.3f;
        s.MissionStartLatitude = 60.2f;
        s.MissionStartLongitude = 5.0f;
        for (int i = 0; i < 3; i++)
            s.ScenarioObjects.Add(new MngScenarioObject { ID = "SHP" + (i + 1), ResourceName = "SHP", Name = "SHP", IsEnemy = true, IsMainTarget = true, Order = i + 1, Latitude = 60.4f, Longitude = 5.1f + i * 0.05f });
        // Runs after the position and all targets are set, since it works on the finished
        // scenario, and before the scenario goes into the store.
        MngScenario.CalcolaScenario(s);
        MngUserScenarios.Add(s);
        return s;
    }

    ViewManagerScenarioList OpenOwn(MngScenario s)
    {
        SceneManager.LoadScene(MenuScene.Name);
        Frames(3);
        Master.CurrentMngScenarioList = MngUserScenarios.Scenarios;
        // The scenario has to be in the store as it is loaded now, otherwise IndexOf gives -1.
        Master.CurrentMngScenarioListIndex = MngUserScenarios.Scenarios.IndexOf(s);
        Master.CurrentMngScenario = s;
        Master.SelectedLevelName = "Live";
        ViewManagerScenarioList.LiveState = false;
        ViewMaster.ActiveViewMaster!.LoadView("UIScenarioList");
        Frames(2);
        return Object.FindObjectOfType<ViewManagerScenarioList>()!;
    }

    /// <summary>Uploads through the list's button; true once the service took it, false once the upload says it failed.</summary>
    bool UploadFrom(ViewManagerScenarioList view)
    {
        string id = view.Scenario!.ID;
        // Log lines from before this point are skipped, so a failure of an earlier attempt with
        // the same id does not count against a retry.
        int before = Logged.Count;
        bool Failed() => Logged.Skip(before).Any(l => l.message.Contains($"[Web] Upload of {id} failed", StringComparison.Ordinal));
        view.UploadClick();
        // Success shows as a 0 stored under the scenario's id, where a missing entry reads as 1.
        // Failure shows as a log line, and waiting for either keeps a failed upload from running
        // into the timeout.
        RunUntil(() => PlayerPrefs.GetInt(id, 1) == 0 || Failed(), "the upload ends", 30);
        return !Failed();
    }

    [Fact]
    public void A_published_scenario_reaches_another_player_with_the_stars_of_their_votes()
    {
        LoginAs("author-device");
        string author = backend.UserBackendId;
        var s = OwnScenario();
        var view = OpenOwn(s);
        Assert.True(view.BtnUpload!.activeSelf);
        Assert.True(UploadFrom(view), string.Join("\n", Logged.Select(l => l.message).Where(m => m.Contains("[Web]", StringComparison.Ordinal))));
        Assert.Equal(0, PlayerPrefs.GetInt(s.ID, 1));
        Assert.True(MngUserScenarios.Scenarios.Single(x => x.ID == s.ID).Published);

        // Another account: the scenario is in the default list and in its search list, without stars yet.
        LoginAs("reader-device");
        List<MngScenario>? Reload(int type, int difficulty, int enemies, int region)
        {
            bool done = false;
            // Without its stamp a cached list no longer counts as current, so Load asks the
            // service again and sees new scenarios and votes.
            foreach (var key in MngLiveScenarios.AllKeys()) PlayerPrefs.DeleteKey(key + MngLiveScenarios.StampSuffix);
            MngLiveScenarios.Load(type, difficulty, enemies, region, () => done = true);
            RunUntil(() => done, "the campaign list", 20);
            return MngLiveScenarios.Scenarios;
        }
        var all = Reload(3, 0, 0, 0)!;
        var found = all.Single(x => x.ID == s.ID);
        Assert.Equal(author, found.DeviceID);
        Assert.Equal(0f, found.Stars);
        // In flight, ground targets, region of its area.
        int region = int.Parse(MngLiveScenarios.GetRegionCode(s.Area), System.Globalization.CultureInfo.InvariantCulture);
        // Type 0 is the in-flight start. The search for type 1 below must not find the scenario,
        // which shows that the lists are really kept apart.
        Assert.Contains(Reload(0, 0, 1, region)!, x => x.ID == s.ID);
        Assert.DoesNotContain(Reload(1, 0, 0, 0)!, x => x.ID == s.ID);

        // A first vote of 4, then a change to 2 from this player; a third player's 5.
        bool? ok = null;
        ScenarioWebClient.SubmitRate(s.ID, 4, r => ok = r);
        RunUntil(() => ok is not null, "the vote", 20);
        Assert.True(ok);
        Assert.Equal(4, ScenarioWebClient.StoredVote(s.ID));
        ok = null;
        ScenarioWebClient.SubmitRate(s.ID, 2, r => ok = r);
        RunUntil(() => ok is not null, "the changed vote", 20);
        Assert.True(ok);
        Assert.Equal(2, ScenarioWebClient.StoredVote(s.ID));
        // The second vote replaces the first one: 2 stars, where counting both would give 3.
        Assert.Equal(2f, Reload(3, 0, 0, 0)!.Single(x => x.ID == s.ID).Stars);
        // A third player, on a device of their own: no earlier vote there.
        LoginAs("third-device");
        // PlayerPrefs still holds the reader's vote, as the test runs on one device. Left there,
        // the 5 would be sent as a change and not as a first vote.
        PlayerPrefs.DeleteKey(ScenarioWebClient.RatedPrefix + s.ID);
        ok = null;
        ScenarioWebClient.SubmitRate(s.ID, 5, r => ok = r);
        RunUntil(() => ok is not null, "the third vote", 20);
        // The reader's 2 and the third player's 5 make 3.5. Had the replaced 4 been kept, the mean
        // would be 11 / 3, about 3.67.
        Assert.Equal(3.5f, Reload(3, 0, 0, 0)!.Single(x => x.ID == s.ID).Stars);
        AssertNoExceptions();
    }

    [Fact]
    public void A_failed_upload_keeps_the_scenario_and_its_flag_for_a_retry()
    {
        LoginAs("author-device");
        var s = OwnScenario();
        // The store as text before the attempt, so that any change a failed upload makes to it
        // would be noticed.
        string stored = PlayerPrefs.GetString(MngUserScenarios.StoreKey, "");
        var view = OpenOwn(s);
        // Nothing listens there.
        Master.BaseDomain = "http://127.0.0.1:9/files/";
        Assert.False(UploadFrom(view));
        Assert.Equal(1, PlayerPrefs.GetInt(s.ID, 1));
        Assert.False(s.Published);
        Assert.Equal(stored, PlayerPrefs.GetString(MngUserScenarios.StoreKey, ""));

        Master.BaseDomain = Master.DefaultBaseDomain;
        // The same view is used again without reloading, so the retry picks up the restored
        // address on its own.
        Assert.True(UploadFrom(view));
        Assert.Equal(0, PlayerPrefs.GetInt(s.ID, 1));
        // A second upload of the same scenario is refused by the flag.
        view.UploadClick();
        Assert.Equal(UILocalization.Get("msg_alreadyUploaded"), MessageBox.instance!.label!.text);
    }

    [Fact]
    public void A_vote_the_service_never_took_is_not_stored()
    {
        LoginAs("reader-device");
        Master.BaseDomain = "http://127.0.0.1:9/files/";
        bool? ok = null;
        ScenarioWebClient.SubmitRate("some-scenario", 4, r => ok = r);
        // Null means no answer yet, false that the vote was not taken. A stored vote of 0 stands
        // for none.
        RunUntil(() => ok is not null, "the vote", 30);
        Assert.False(ok);
        Assert.Equal(0, ScenarioWebClient.StoredVote("some-scenario"));
    }

    [Fact]
    public void The_end_pane_stars_show_the_stored_vote_and_send_a_new_one_when_they_close()
    {
        LoginAs("author-device");
        var s = OwnScenario();
        bool? published = null;
        // Publishes through the client without a view, as this test is about the stars alone.
        ScenarioWebClient.Upload(s, r => published = r);
        RunUntil(() => published is not null, "the upload", 20);
        Assert.True(published);
        LoginAs("reader-device");
        Master.CurrentMngScenario = s;
        // Stored by hand on this device, so the service knows nothing of this vote. The refused
        // change further down depends on that.
        PlayerPrefs.SetInt(ScenarioWebClient.RatedPrefix + s.ID, 2);

        var go = new GameObject("Stars");
        // Inactive while it is built, so the stars component is first enabled when its five
        // buttons are there.
        go.SetActive(false);
        var stars = go.AddComponent<MngStars>();
        stars.m_aStars = Enumerable.Range(0, 5).Select(i => new GameObject("Star" + i).AddComponent<UIButton>()).ToArray();
        go.SetActive(true);
        Assert.Equal([true, true, false, false, false], stars.m_aStars.Select(b => b.defaultColor == stars.alphaVoted));
        // Closed untouched: nothing is sent.
        go.SetActive(false);
        // Some frames in which a vote sent by mistake could have gone out before the stored value
        // is checked.
        Frames(5);
        Assert.Equal(2, ScenarioWebClient.StoredVote(s.ID));

        go.SetActive(true);
        stars.Star4Click();
        Assert.Equal([true, true, true, true, false], stars.m_aStars.Select(b => b.defaultColor == stars.alphaVoted));
        // The stored 2 was never sent from this account, so the change is refused and the 2 stays.
        go.SetActive(false);
        RunUntil(() => Logged.Any(l => l.message.Contains("[Web] Vote on " + s.ID, StringComparison.Ordinal)), "the refused change", 20);
        Assert.Equal(2, ScenarioWebClient.StoredVote(s.ID));

        // Without a stored vote the same click is a first vote, which the service accepts. The 4
        // is stored once it has done so, and the wait is for that.
        PlayerPrefs.DeleteKey(ScenarioWebClient.RatedPrefix + s.ID);
        go.SetActive(true);
        stars.Star4Click();
        go.SetActive(false);
        RunUntil(() => ScenarioWebClient.StoredVote(s.ID) == 4, "the first vote", 20);
    }
}
