/*
 * Tests the player's own scenarios, the special list and the campaign lists on top of PlayerPrefs.
 * The constructor installs a backend signed in as acct-A, and tests change account by setting its
 * UserBackendId. Tests that need saved scenarios put them in with Store before they first read the
 * list. StoredIds then reads the raw store, so a test can compare what the player sees with what
 * is really kept.
 */
namespace Brazenwings.Game.Tests.Data;

[Collection("Engine")]
public class ScenarioListTests
{
    readonly RecordingBackend backend = new("acct-A");

    public ScenarioListTests()
    {
        TestStore.Fresh();
        IGameDataBackend.Current = backend;
    }

    static MngScenario S(string id, string owner) => new() { ID = id, DeviceID = owner, Name = id };

    static void Store(params MngScenario[] list) => PlayerPrefs.SetString(MngUserScenarios.StoreKey, ScenarioJson.WriteList(list));

    /// <summary>
    /// Parses the stored text directly, so scenarios of other accounts show up as well. Text that
    /// holds no list makes Select throw.
    /// </summary>
    static string[] StoredIds() =>
        MngScenario.getListFromJsonData(PlayerPrefs.GetString(MngUserScenarios.StoreKey))!.Select(s => s.ID).ToArray();

    [Fact]
    public void The_player_sees_only_their_own_scenarios_and_the_store_keeps_the_others()
    {
        Store(S("a1", "acct-A"), S("b1", "acct-B"), S("a2", "acct-A"));
        Assert.Equal(["a1", "a2"], MngUserScenarios.Scenarios.Select(s => s.ID));
        MngUserScenarios.Update(S("a3", "acct-A"));
        MngUserScenarios.Remove(S("a1", "acct-A"));
        // Saving writes the other accounts' scenarios first and the player's after them, so b1
        // moves ahead of a2.
        Assert.Equal(["b1", "a2", "a3"], StoredIds());
    }

    [Fact]
    public void The_players_list_is_one_list_whose_changes_a_save_keeps()
    {
        Store(S("a1", "acct-A"), S("b1", "acct-B"));
        MngUserScenarios.Scenarios.Add(S("a2", "acct-A"));
        // Each read must return the same list object; with a fresh copy per read, the Add above
        // would be lost before Save.
        Assert.Same(MngUserScenarios.Scenarios, MngUserScenarios.Scenarios);
        MngUserScenarios.Save();
        Assert.Equal(["b1", "a1", "a2"], StoredIds());
    }

    [Fact]
    public void Signing_in_after_the_list_was_loaded_shows_the_new_accounts_scenarios()
    {
        backend.UserBackendId = "";
        Store(S("a1", "acct-A"), S("b1", "acct-B"));
        // An empty account id matches neither owner, so the list loads as empty.
        Assert.Empty(MngUserScenarios.Scenarios);
        backend.UserBackendId = "acct-B";
        // The change of account alone makes the next read filter again; no explicit reload is
        // needed.
        Assert.Equal(["b1"], MngUserScenarios.Scenarios.Select(s => s.ID));
    }

    [Fact]
    public void While_other_accounts_must_be_checked_the_player_sees_every_scenario()
    {
        Store(S("a1", "acct-A"), S("b1", "acct-B"));
        // With this key set to 1 the owner filter is off, so b1 appears for acct-A too.
        PlayerPrefs.SetInt(MngUserScenarios.MustCheckKey, 1);
        Assert.Equal(["a1", "b1"], MngUserScenarios.Scenarios.Select(s => s.ID));
    }

    [Fact]
    public void Signing_in_as_another_account_loses_nothing()
    {
        Store(S("a1", "acct-A"), S("b1", "acct-B"));
        backend.UserBackendId = "acct-B";
        MngUserScenarios.Update(S("b2", "acct-B"));
        backend.UserBackendId = "acct-A";
        Assert.Equal(["a1"], MngUserScenarios.Scenarios.Select(s => s.ID));
        // The save made as acct-B wrote a1 first, then b1 and b2. Going back to acct-A only reads,
        // so that order stands.
        Assert.Equal(["a1", "b1", "b2"], StoredIds());
    }

    [Fact]
    public void Update_replaces_a_listed_scenario_moves_it_last_and_stamps_the_pilot()
    {
        Store(S("a1", "acct-A"), S("a2", "acct-A"));
        var edited = S("a1", "acct-A");
        edited.Name = "edited";
        // The entry with the same ID is taken out and the new one appended, which is why a1 ends
        // up after a2.
        MngUserScenarios.Update(edited);
        Assert.Equal(["a2", "a1"], MngUserScenarios.Scenarios.Select(s => s.ID));
        Assert.Equal("edited", MngUserScenarios.Scenarios[1].Name);
        Assert.Equal(Master.Username, MngUserScenarios.Scenarios[1].Username);
    }

    [Fact]
    public void Delete_empties_only_the_players_part()
    {
        Store(S("a1", "acct-A"), S("b1", "acct-B"));
        MngUserScenarios.Delete();
        Assert.Empty(MngUserScenarios.Scenarios);
        Assert.Equal(["b1"], StoredIds());
    }

    [Fact]
    public void Add_keeps_the_pilot_name_and_Ricalcola_recomputes_every_scenario()
    {
        var s = S("a1", "acct-A");
        s.Username = "Someone";
        s.ScenarioObjects = [new MngScenarioObject { Name = "SAM" }];
        MngUserScenarios.Add(s);
        Assert.Equal("Someone", MngUserScenarios.Scenarios.Single().Username);
        // Add does not calculate anything, so the difficulty is still 0 at this point.
        Assert.Equal(0, s.Difficulty);
        MngUserScenarios.Ricalcola();
        // The list holds the same object that was added, so the recalculation is visible through
        // s.
        Assert.Equal(400, s.Difficulty);
        MngUserScenarios.Unload();
        // After Unload the list is read from the store again. Difficulty is not among the stored
        // members, so this 400 is recomputed from the saved SAM object.
        Assert.Equal(400, MngUserScenarios.Scenarios.Single().Difficulty);
    }

    /// <summary>
    /// The list parser returns null for this text, while the download path has to turn it into an
    /// empty list.
    /// </summary>
    [Fact]
    public void A_download_reply_of_null_is_not_a_list() => Assert.Empty(MngBaseScenariosList.GetScenariosFromJson("null"));

    [Fact]
    public void An_unreadable_stored_list_is_empty_and_stays_in_the_store()
    {
        PlayerPrefs.SetString(MngUserScenarios.StoreKey, "[{broken");
        Assert.Empty(MngUserScenarios.Scenarios);
        // Loading must not write its empty result back, or the unreadable text would be lost.
        Assert.Equal("[{broken", PlayerPrefs.GetString(MngUserScenarios.StoreKey));
    }

    [Fact]
    public void An_empty_special_list_is_refilled_from_the_packaged_one()
    {
        PlayerPrefs.SetString(MngSpecialScenarios.StoreKey, "");
        var list = MngSpecialScenarios.Scenarios;
        Assert.NotEmpty(list);
        var stored = PlayerPrefs.GetString(MngSpecialScenarios.StoreKey);
        // The refill is stored with full member names, even though the exchange form uses codes
        // such as MLA.
        Assert.Contains("\"MissionStartLatitude\":", stored);
        Assert.DoesNotContain("\"MLA\":", stored);
    }

    [Fact]
    public void A_special_list_from_the_remote_settings_is_used_as_stored()
    {
        PlayerPrefs.SetString(MngSpecialScenarios.StoreKey, ScenarioJson.WriteList([S("sp", "x")]));
        Assert.Equal(["sp"], MngSpecialScenarios.Scenarios.Select(s => s.ID));
    }

    /// <summary>
    /// The key joins the four digits in argument order, so 1, 2, 0, 5 gives 1205. The combination
    /// 3, 2, 1, 4 is the exception and gives 300, not 3214.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0, 5, "scenarios1205")]
    [InlineData(0, 0, 0, 0, "scenarios0000")]
    [InlineData(2, 3, 2, 6, "scenarios2326")]
    [InlineData(3, 2, 1, 4, "scenarios300")]
    public void Each_search_has_its_own_key(int type, int difficulty, int enemies, int region, string key) =>
        Assert.Equal(key, MngLiveScenarios.KeyFor(type, difficulty, enemies, region));

    [Fact]
    public void There_are_253_campaign_keys()
    {
        var keys = MngLiveScenarios.AllKeys().ToList();
        Assert.Equal(253, keys.Count);
        Assert.Equal(253, keys.Distinct().Count());
    }

    [Fact]
    public void A_cached_list_is_used_even_when_newer_lists_are_announced()
    {
        PlayerPrefs.SetString("scenarios1205", ScenarioJson.WriteList([S("c1", "x")]));
        PlayerPrefs.SetString("scenarios1205_LastUpdate", "010100");
        Master.lastLiveUpdate = "020200";
        var completed = 0;
        MngLiveScenarios.Load(1, 2, 0, 5, () => completed++);
        // The count is checked straight after the call, so a cached list has to complete inside
        // Load, and only once.
        Assert.Equal(1, completed);
        Assert.Equal(["c1"], MngLiveScenarios.Scenarios!.Select(s => s.ID));
        Assert.True(MngLiveScenarios.UpdateAvailable);
        PlayerPrefs.SetString("scenarios1205_LastUpdate", "020200");
        // The flag follows the stored stamp: once that equals the announced one, no update is
        // reported, without another Load.
        Assert.False(MngLiveScenarios.UpdateAvailable);
    }

    /// <summary>
    /// The digits are not the area numbers: area 2 is region 5 and area 5 is region 4. Values
    /// outside the known areas, such as 0 and 11, give "0".
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(2, "5")]
    [InlineData(5, "4")]
    [InlineData(10, "6")]
    [InlineData(0, "0")]
    [InlineData(11, "0")]
    public void World_areas_map_to_region_digits(int area, string region) =>
        Assert.Equal(region, MngLiveScenarios.GetRegionCode(area));
}
