/*
 * Times list requests against an in-process service filled once with generated scenarios. Setup
 * uploads them through several author clients, then logs in a separate voter. Before each
 * iteration of the two "after a vote" benchmarks, ChangeAVote alters one vote outside the measured
 * time; the cached benchmark has no such step, so it repeats its request over unchanged data.
 */
using BenchmarkDotNet.Attributes;
using Brazenwings.Engine;
using Brazenwings.Game;
using Brazenwings.Service;

namespace Brazenwings.Benchmarks;

/// <summary>
/// A campaign list answer with 1,000 published scenarios on the in-process service: the default list and a
/// search list, once right after a change (a vote: every published scenario is read again) and once cached.
/// </summary>
[MemoryDiagnoser]
public class CampaignListBenchmark
{
    const int Published = 1000;
    string folder = "";
    BackendService service = null!;
    InProcessBackendClient voter = null!;
    int vote;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        folder = Path.Combine(Path.GetTempPath(), "brazenwings-bench-lists-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var web = Path.Combine(Resources.AssetsFolder ?? "assets", "Web");
        foreach (var f in Directory.GetFiles(web, "scenarios*.txt")) File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
        // The service gets its own database and a copy of the scenario files, both under the
        // temporary folder; the upload setting is far above the 1,000 uploads made below.
        service = new BackendService(new ServiceOptions
        {
            DatabaseFolder = Path.Combine(folder, "db"), DataFolder = data, UploadsPerWindow = 1_000_000,
        });
        // The fixed seed gives the same areas and coordinates on every run.
        var random = new System.Random(7);
        // 1,000 / 200 gives five authors with 200 scenarios each.
        for (int a = 0; a < Published / 200; a++)
        {
            var author = new InProcessBackendClient(service);
            var id = author.LoginWithDeviceAsync(new DeviceLoginRequest(ServiceOptions.DefaultTitleId, "author-" + a, "Linux", "Bench", true)).Result.Value.PlayerId;
            for (int i = 0; i < 200; i++)
            {
                var s = new MngScenario
                {
                    ID = $"pub-{a}-{i}", Name = "Published " + i, Version = 300, Area = random.Next(0, 10),
                    Latitude = random.Next(-60, 70), Longitude = random.Next(-180, 180),
                    MissionStart = (i % 3) switch { 0 => "", 1 => MngScenario.Carrier, _ => "KNPA" },
                };
                // Object counts cycle from 1 to 12: i = 0 gives one, i = 11 twelve, i = 12 one
                // again. Objects 0, 4 and 8 are M29, the others TNK.
                for (int o = 0; o < 1 + i % 12; o++)
                    s.ScenarioObjects.Add(new MngScenarioObject
                    {
                        ID = "TNK" + (o + 1), ResourceName = o % 4 == 0 ? "M29" : "TNK", Name = o % 4 == 0 ? "M29" : "TNK",
                        IsEnemy = true, IsMainTarget = true, Order = o + 1, Latitude = s.Latitude, Longitude = s.Longitude,
                    });
                // Runs once the objects are in place and before the upload reads the scenario's
                // difficulty and element counts.
                MngScenario.CalcolaScenario(s, MngScenario.GetDefaultTargetPoints);
                var r = author.InsertScenarioAsync(new ScenarioUpload
                {
                    Id = s.ID, Version = 300, Title = s.Name, DeviceId = id, Username = "bench",
                    Difficulty = s.Difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    GroundElements = s.GroundElements, AirElements = s.AirElements, Area = s.Area, Content = s.GetCompressedContent(),
                }).Result;
                // A refused upload stops the setup, since a shorter list would make the timings
                // incomparable.
                if (!r.Ok) throw new InvalidOperationException(r.Error!.GenerateErrorReport());
            }
        }
        voter = new InProcessBackendClient(service);
        voter.LoginWithDeviceAsync(new DeviceLoginRequest(ServiceOptions.DefaultTitleId, "voter", "Linux", "Bench", true)).Wait();
        voter.RateScenarioAsync("pub-0-0", 3, 1).Wait();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The service is disposed before the folder holding its database is deleted.
        service.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [IterationSetup(Targets = [nameof(DefaultListAfterAVote), nameof(SearchListAfterAVote)])]
    public void ChangeAVote()
    {
        // Steps through 1, 2, 3, 4 and back to 1, so the vote sent alternates between -1 and 1 and
        // differs from the one before.
        vote = vote % 4 + 1;
        voter.RateScenarioAsync("pub-0-0", vote % 2 == 0 ? 1 : -1, 0).Wait();
    }

    /// <summary>
    /// One invocation per iteration pairs each measured call with its own vote; a second call would
    /// find the answer already cached.
    /// </summary>
    [Benchmark(Description = "scenarios300 after a vote"), InvocationCount(1)]
    public string DefaultListAfterAVote() => service.GetFile("scenarios300.txt").Result.Value;

    [Benchmark(Description = "scenarios0012 after a vote"), InvocationCount(1)]
    public string SearchListAfterAVote() => service.GetFile("scenarios0012.txt").Result.Value;

    [Benchmark(Description = "scenarios300 cached")]
    public string DefaultListCached() => service.GetFile("scenarios300.txt").Result.Value;
}
