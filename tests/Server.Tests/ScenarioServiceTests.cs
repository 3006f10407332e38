/*
 * Exercises the scenario service: uploads, votes, average rates, published files and the limits
 * per player or address. Scenarios builds valid sample content and upload forms, which the tests
 * send through a client or first spoil in one place. In most tests an author logs in and uploads,
 * other players vote, and the author reads the rates as text. Authors are identified by the player
 * id from their login, which goes into the upload's DeviceId. Limits are lowered through the
 * options given to TestHost.Start, and time moves by setting host.UtcNow, so nothing has to wait.
 */
using Brazenwings.Engine;
using Brazenwings.Game;

namespace Brazenwings.Server.Tests;

static class Scenarios
{
    /// <summary>One scenario in the exchange form, as the game publishes it.</summary>
    public static string Content(string id, string start = "", int ground = 3, int air = 0, int area = 6, float lat = 45f, float lon = 9f)
    {
        var s = new MngScenario { ID = id, Name = "Scenario " + id, Version = 300, Latitude = lat, Longitude = lon, MissionStart = start, Area = area };
        // Ids count from 1 within each kind, so the default of three ground units gives TNK1, TNK2
        // and TNK3.
        for (int i = 0; i < ground; i++)
            s.ScenarioObjects.Add(new MngScenarioObject { ID = "TNK" + (i + 1), ResourceName = "TNK", Name = "TNK", IsEnemy = true, IsMainTarget = true, Order = i + 1 });
        // Order goes on where the ground units stopped: with three of them, the first aircraft is
        // number 4. That keeps the order unique over the whole scenario.
        for (int i = 0; i < air; i++)
            s.ScenarioObjects.Add(new MngScenarioObject { ID = "M29" + (i + 1), ResourceName = "M29", Name = "M29", IsEnemy = true, isAir = true, Order = ground + i + 1 });
        return s.GetCompressedContent();
    }

    /// <summary>A scenario's content of exactly <paramref name="chars"/> characters, its name padded.</summary>
    public static string Sized(string id, int chars)
    {
        var s = new MngScenario { ID = id, Name = "", Version = 300 };
        // Measured with an empty name, this is the length of everything else. The result is exact
        // only as long as each x in the name adds one character to the content: with 200 bare
        // characters, a target of 1600 needs 1400.
        int bare = s.GetCompressedContent().Length;
        // Checked first, because a negative count would make the string constructor throw a less
        // helpful error.
        Assert.True(bare <= chars, $"a bare scenario takes {bare} characters");
        s.Name = new string('x', chars - bare);
        return s.GetCompressedContent();
    }

    /// <summary>
    /// Builds an upload that the service accepts as it stands. The author must be the PlayerId of
    /// the uploading player; the comma in the difficulty is deliberate input and must be accepted
    /// as well as a dot.
    /// </summary>
    public static ScenarioUpload Upload(string id, string author) => new()
    {
        Id = id,
        Version = 3,
        Title = "Harbour strike",
        DeviceId = author,
        Username = "pilot",
        Difficulty = "2,5",
        GroundElements = 4,
        AirElements = 2,
        Area = 5,
        Content = Content(id),
    };
}

public class ScenarioServiceTests
{
    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task Rates_average_the_stored_votes_one_per_player(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var author = host.NewClient();
        var authorId = (await author.LoginAs("author")).PlayerId;
        (await author.InsertScenarioAsync(Scenarios.Upload("s1", authorId))).Ok();
        (await author.InsertScenarioAsync(Scenarios.Upload("s2", authorId))).Ok();
        // Two separate voters are needed, because authors may not vote on their own scenarios and
        // a player counts once per scenario.
        var v1 = host.NewClient();
        await v1.LoginAs("voter-1");
        var v2 = host.NewClient();
        await v2.LoginAs("voter-2");

        (await v1.RateScenarioAsync("s1", 5, 1)).Ok();
        (await v1.RateScenarioAsync("s1", 5, 1)).Ok();   // the same first vote again counts once
        (await v2.RateScenarioAsync("s1", 2, 1)).Ok();
        (await v2.RateScenarioAsync("s1", 2, 0)).Ok();   // changed from 2 to 4
        (await v2.RateScenarioAsync("s2", 3, 1)).Ok();

        // s1 has 5 from the first voter and 2 + 2 = 4 from the second, so its average is 9 / 2 =
        // 4.5. Counting the repeated vote would give 14 / 3 instead. The number is written with a
        // dot.
        Assert.Equal("s1;4.5\ns2;3\n", (await author.GetRatesAsync(authorId)).Ok());
    }

    /// <summary>
    /// Columns are stars, rates and the expected error. With rates 1 the stars are a first vote
    /// from 1 to 5; with 0 they are a change added to the stored vote, so that vote must exist.
    /// Another value of rates, such as 2, is refused.
    /// </summary>
    public static readonly TheoryData<int, int, BackendErrorCode> BadVotes = new()
    {
        { 6, 1, BackendErrorCode.InvalidParams },
        { 0, 1, BackendErrorCode.InvalidParams },
        { 3, 2, BackendErrorCode.InvalidParams },
        { 1, 0, BackendErrorCode.InvalidParams },   // a change with no earlier vote
        { -9, 0, BackendErrorCode.InvalidParams },
    };

    [Theory, MemberData(nameof(BadVotes))]
    public async Task Votes_outside_one_to_five_are_refused(int stars, int rates, BackendErrorCode expected)
    {
        await using var host = await TestHost.Start(HostKind.InProcess);
        var author = host.NewClient();
        var id = (await author.LoginAs("author")).PlayerId;
        (await author.InsertScenarioAsync(Scenarios.Upload("s1", id))).Ok();
        var voter = host.NewClient();
        await voter.LoginAs("voter");

        (await voter.RateScenarioAsync("s1", stars, rates)).Fails(expected);
        // A scenario without votes gets no line at all, so the empty text shows that the refused
        // vote was not stored.
        Assert.Equal("", (await author.GetRatesAsync(id)).Ok());
    }

    /// <summary>
    /// A change is judged by its result, not by its own size: 4 + 3 would be 7, so the change is
    /// refused and the average stays at 4. Voting on an unknown id is a different error, NotFound.
    /// </summary>
    [Fact]
    public async Task A_vote_change_may_not_leave_one_to_five()
    {
        await using var host = await TestHost.Start(HostKind.InProcess);
        var author = host.NewClient();
        var id = (await author.LoginAs("author")).PlayerId;
        (await author.InsertScenarioAsync(Scenarios.Upload("s1", id))).Ok();
        var voter = host.NewClient();
        await voter.LoginAs("voter");
        (await voter.RateScenarioAsync("s1", 4, 1)).Ok();

        (await voter.RateScenarioAsync("s1", 3, 0)).Fails(BackendErrorCode.InvalidParams);
        (await voter.RateScenarioAsync("nothere", 4, 1)).Fails(BackendErrorCode.NotFound);
        Assert.Equal("s1;4\n", (await author.GetRatesAsync(id)).Ok());
    }

    [Fact]
    public async Task Uploads_are_rate_limited_per_player()
    {
        // Two uploads per window make the third fail at once. The count belongs to the player, so
        // b can still upload while a is held back.
        await using var host = await TestHost.Start(HostKind.InProcess, o => o.UploadsPerWindow = 2);
        var a = host.NewClient();
        var aId = (await a.LoginAs("a"));
        var b = host.NewClient();
        var bId = (await b.LoginAs("b"));

        (await a.InsertScenarioAsync(Scenarios.Upload("a1", aId.PlayerId))).Ok();
        (await a.InsertScenarioAsync(Scenarios.Upload("a2", aId.PlayerId))).Ok();
        (await a.InsertScenarioAsync(Scenarios.Upload("a3", aId.PlayerId))).Fails(BackendErrorCode.RateLimited);
        (await b.InsertScenarioAsync(Scenarios.Upload("b1", bId.PlayerId))).Ok();
        // Moving the host's clock on by a minute opens a new window; the upload that was refused
        // now passes unchanged.
        host.UtcNow = host.UtcNow.AddMinutes(1);
        (await a.InsertScenarioAsync(Scenarios.Upload("a3", aId.PlayerId))).Ok();
    }

    /// <summary>
    /// Each row pairs a label with an action that spoils one field of a valid upload. The sizes are
    /// chosen just past round numbers: 262,145 characters of content and 129 of title.
    /// </summary>
    public static readonly TheoryData<string, Action<ScenarioUpload>> BadUploads = new()
    {
        { "id with a path", s => s.Id = "../x" },
        { "empty content", s => s.Content = "" },
        { "huge content", s => s.Content = new string('x', 256 * 1024 + 1) },
        { "difficulty not a number", s => s.Difficulty = "hard" },
        { "difficulty not finite", s => s.Difficulty = "NaN" },
        { "negative elements", s => s.GroundElements = -1 },
        { "long title", s => s.Title = new string('t', 129) },
    };

    [Theory, MemberData(nameof(BadUploads))]
    public async Task Malformed_uploads_are_refused(string _, Action<ScenarioUpload> spoil)
    {
        await using var host = await TestHost.Start(HostKind.InProcess);
        var a = host.NewClient();
        var id = (await a.LoginAs("a")).PlayerId;
        var upload = Scenarios.Upload("s1", id);
        // Changes the upload in place, after it was built for the logged-in player, so the author
        // check cannot be what refuses it.
        spoil(upload);
        var r = await a.InsertScenarioAsync(upload);
        Assert.False(r.Ok);
        // Two codes are allowed, because a row may be refused either for its size or for a bad
        // value.
        Assert.Contains(r.Error!.Error, new[] { BackendErrorCode.InvalidParams, BackendErrorCode.RequestTooLarge });
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task Published_files_are_served_by_validated_name_only(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        File.WriteAllText(Path.Combine(host.DataFolder, "cfg_google.txt"), "PRIVACY_SHOW=YES\r\nBASE_DOMAIN=http://x/\r\n");
        // A real file to aim "../secret.txt" at: if the name were simply joined to the data
        // folder, there would be something to find and the test would notice.
        File.WriteAllText(Path.Combine(host.Folder, "secret.txt"), "no");
        var client = host.NewClient();

        // The file must arrive character for character, including its carriage returns and line
        // feeds.
        Assert.Equal("PRIVACY_SHOW=YES\r\nBASE_DOMAIN=http://x/\r\n", (await client.GetFileAsync("cfg_google.txt")).Ok());
        // Not a campaign key (type 9): a plain file, and there is none.
        (await client.GetFileAsync("scenarios9205.txt")).Fails(BackendErrorCode.NotFound);
        // Only the refusal matters here, not its code. The name is passed as the message, so a
        // failure tells which one got through.
        foreach (var name in new[] { "../secret.txt", "..", "title/Points.txt", ".txt", "cfg.php" })
            Assert.False((await client.GetFileAsync(name)).Ok, name);
    }
}

public class ServiceLimitTests
{
    /// <summary>
    /// Besides the Forbidden answer, the rates must stay empty, which shows that the vote was not
    /// stored before it was refused.
    /// </summary>
    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_player_cannot_vote_on_their_own_scenario(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var author = host.NewClient();
        var id = (await author.LoginAs("author")).PlayerId;
        (await author.InsertScenarioAsync(Scenarios.Upload("s1", id))).Ok();

        (await author.RateScenarioAsync("s1", 5, 1)).Fails(BackendErrorCode.Forbidden);
        Assert.Equal("", (await author.GetRatesAsync(id)).Ok());
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_players_scenarios_may_not_take_more_than_their_room_and_a_replaced_one_counts_once(HostKind kind)
    {
        // The room is the sum over a player's stored scenarios. After s1 is replaced, 1700
        // characters are in use: 1301 more would make 3001 and are refused, while 1300 fill the
        // 3000 exactly. If the replaced 1600 still counted, the second upload would already fail
        // at 3300.
        await using var host = await TestHost.Start(kind, o => o.MaxScenarioStorageCharsPerPlayer = 3000);
        var author = host.NewClient();
        var id = (await author.LoginAs("author")).PlayerId;
        // Takes the sample upload and swaps in content of an exact length, so the sums in this
        // test can be checked to the character.
        ScenarioUpload Sized(string sid, int chars)
        {
            var upload = Scenarios.Upload(sid, id);
            upload.Content = Scenarios.Sized(sid, chars);
            return upload;
        }

        (await author.InsertScenarioAsync(Sized("s1", 1600))).Ok();
        (await author.InsertScenarioAsync(Sized("s1", 1700))).Ok();   // replaces its own 1600
        (await author.InsertScenarioAsync(Sized("s2", 1301))).Fails(BackendErrorCode.RequestTooLarge);
        (await author.InsertScenarioAsync(Sized("s2", 1300))).Ok();
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_player_keeps_at_most_the_allowed_number_of_data_keys(HostKind kind)
    {
        // The limit counts distinct stored keys, not writes: a, b and c fill it although a is
        // written twice, d would be the fourth, and b may still change.
        await using var host = await TestHost.Start(kind, o => o.MaxPlayerDataKeys = 3);
        var client = host.NewClient();
        await client.LoginAs("device-1");

        (await client.UpdatePlayerDataAsync(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" })).Ok();
        (await client.UpdatePlayerDataAsync(new Dictionary<string, string> { ["a"] = "3", ["c"] = "4" })).Ok();
        (await client.UpdatePlayerDataAsync(new Dictionary<string, string> { ["d"] = "5" })).Fails(BackendErrorCode.RequestTooLarge);
        (await client.UpdatePlayerDataAsync(new Dictionary<string, string> { ["b"] = "6" })).Ok();   // a stored key may change

        // Also asks for d, which must be missing after its refusal. The keys are sorted because
        // the answer promises no order.
        Assert.Equal(["a", "b", "c"], (await client.GetPlayerDataAsync(["a", "b", "c", "d"])).Ok().Keys.Order());
    }

    [Fact]
    public async Task New_accounts_from_one_address_are_limited_per_minute_and_returning_devices_always_log_in()
    {
        // Runs over HTTP, since the limit goes by the caller's address. Device-3 would be the
        // third new account within the window and is refused, while device-1 already has an
        // account and uses up nothing.
        await using var host = await TestHost.Start(HostKind.Http, o => o.NewAccountsPerWindow = 2);
        var client = host.NewClient();
        await client.LoginAs("device-1");
        await client.LoginAs("device-2");

        (await client.LoginWithDeviceAsync(Logins.Device("device-3"))).Fails(BackendErrorCode.RateLimited);
        await client.LoginAs("device-1");

        // A minute later the count starts afresh, so the same device-3 can now open its account.
        host.UtcNow = host.UtcNow.AddMinutes(1);
        await client.LoginAs("device-3");
    }
}
