using Brazenwings.Engine;
using Brazenwings.Game;
using Brazenwings.Service;
using Microsoft.Data.Sqlite;

namespace Brazenwings.Server.Tests;

/// <summary>
/// The campaign lists on both hosts: the packaged list of each key followed by the published scenarios the
/// key's rule takes, with their vote averages; the stamp that tells the game a newer list exists; and the
/// content check of a publication.
/// </summary>
public class CampaignListTests
{
    static async Task<List<MngScenario>> List(IBackendClient client, string key)
    {
        var text = (await client.GetFileAsync(key + ".txt")).Ok();
        // Read as the game reads a downloaded list: the counts are worked out from the objects.
        return MngScenario.getListFromJsonData(MngScenario.Uncompress(text))!;
    }

    static async Task<(TestHost host, IBackendClient author, string authorId, IBackendClient other)> Start(HostKind kind)
    {
        var host = await TestHost.Start(kind);
        // The packaged default list and one search list, as the scenario builder writes them.
        var packaged = new MngScenario { ID = "packaged-1", Name = "Packaged", Version = 300, Area = 6 };
        packaged.ScenarioObjects.Add(new MngScenarioObject { ID = "GUN1", ResourceName = "GUN", Name = "GUN", IsEnemy = true, IsMainTarget = true });
        var text = ScenarioJson.Compress(ScenarioJson.WriteList([packaged]));
        File.WriteAllText(Path.Combine(host.DataFolder, MngLiveScenarios.DefaultKey + ".txt"), text);
        File.WriteAllText(Path.Combine(host.DataFolder, "scenarios0012.txt"), text);
        var author = host.NewClient();
        var id = (await author.LoginAs("author")).PlayerId;
        var other = host.NewClient();
        await other.LoginAs("reader");
        return (host, author, id, other);
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_published_scenario_reaches_another_player_in_the_default_and_its_search_lists_with_its_stars(HostKind kind)
    {
        var (host, author, authorId, reader) = await Start(kind);
        await using var _ = host;
        // In flight, three ground targets, in Europe (area 6, region 2): the in-flight, any-difficulty, ground, region-2 list.
        var upload = Scenarios.Upload("pub-1", authorId);
        upload.Content = Scenarios.Content("pub-1", start: "", ground: 3, area: 6);
        (await author.InsertScenarioAsync(upload)).Ok();

        var all = await List(reader, MngLiveScenarios.DefaultKey);
        Assert.Equal(["packaged-1", "pub-1"], all.Select(s => s.ID));
        var mine = all[1];
        Assert.Equal(authorId, mine.DeviceID);
        Assert.True(mine.Published);
        Assert.Equal(3, mine.GroundElements);
        Assert.Equal(["packaged-1", "pub-1"], (await List(reader, "scenarios0012")).Select(s => s.ID));
        Assert.Equal(["pub-1"], (await List(reader, "scenarios0010")).Select(s => s.ID));
        // Not a carrier start, no enemy aircraft, not region 3.
        Assert.Empty(await List(reader, "scenarios1000"));
        Assert.Empty(await List(reader, "scenarios0020"));
        Assert.Empty(await List(reader, "scenarios0013"));

        (await reader.RateScenarioAsync("pub-1", 4, 1)).Ok();
        var third = host.NewClient();
        await third.LoginAs("third");
        (await third.RateScenarioAsync("pub-1", 5, 1)).Ok();
        Assert.Equal(4.5f, (await List(reader, MngLiveScenarios.DefaultKey)).Single(s => s.ID == "pub-1").Stars);
        Assert.Equal(4.5f, (await List(reader, "scenarios0012")).Single(s => s.ID == "pub-1").Stars);
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task The_scenario_date_moves_on_with_each_publication(HostKind kind)
    {
        var (host, author, authorId, reader) = await Start(kind);
        await using var _ = host;
        File.WriteAllText(Path.Combine(host.DataFolder, "title", "ScenarioDate.txt"), "030800");
        async Task<string> Date() => (await reader.GetTitleDataAsync([BackendService.KeyScenarioDate])).Ok()[BackendService.KeyScenarioDate];
        Assert.Equal("030800", await Date());
        (await author.InsertScenarioAsync(Scenarios.Upload("d1", authorId))).Ok();
        var first = await Date();
        Assert.NotEqual("030800", first);
        host.UtcNow = host.UtcNow.AddSeconds(5);
        (await author.InsertScenarioAsync(Scenarios.Upload("d1", authorId))).Ok();
        Assert.NotEqual(first, await Date());
    }

    public static readonly TheoryData<string> BadContent = new()
    {
        "xyz",
        "",
        // Two scenarios, or one in a list.
        "[" + Scenarios.Content("bad") + "]",
        "[" + Scenarios.Content("bad") + "," + Scenarios.Content("bad") + "]",
        // Not the exchange form: the members spelled out.
        ScenarioJson.Expand(Scenarios.Content("bad")),
        // Another scenario's content.
        Scenarios.Content("someone-else"),
        Scenarios.Content("bad") + "}",
    };

    [Theory, MemberData(nameof(BadContent))]
    public async Task Content_that_is_not_one_exchange_form_scenario_with_the_forms_id_is_refused(string content)
    {
        foreach (var kind in new[] { HostKind.InProcess, HostKind.Http })
        {
            var (host, author, authorId, reader) = await Start(kind);
            await using var _ = host;
            var upload = Scenarios.Upload("bad", authorId);
            upload.Content = content;
            var error = (await author.InsertScenarioAsync(upload)).Error;
            Assert.NotNull(error);
            Assert.Contains(error!.Error, new[] { BackendErrorCode.InvalidParams, BackendErrorCode.RequestTooLarge });
            Assert.Equal(["packaged-1"], (await List(reader, MngLiveScenarios.DefaultKey)).Select(s => s.ID));
        }
    }

    [Fact]
    public async Task A_damaged_stored_scenario_never_reaches_a_list()
    {
        var (host, author, authorId, reader) = await Start(HostKind.InProcess);
        await using var _ = host;
        (await author.InsertScenarioAsync(Scenarios.Upload("good", authorId))).Ok();
        (await author.InsertScenarioAsync(Scenarios.Upload("damaged", authorId))).Ok();
        // Damaged behind the service's back, before any list was asked for.
        using (var c = new SqliteConnection("Data Source=" + Path.Combine(host.Folder, "db", ServiceOptions.DatabaseFileName) + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE scenarios SET content = '{\"ID\":' WHERE id = 'damaged'";
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        Assert.Equal(["packaged-1", "good"], (await List(reader, MngLiveScenarios.DefaultKey)).Select(s => s.ID));
    }
}
