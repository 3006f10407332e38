/*
 * Runs the client's start-up path in engine frames. A ClientWorld supplies the host,
 * BackendInstall.InstallFromSettings picks the backend client, and RunUntil pumps frames until a
 * request or routine has ended. The first class checks which client was chosen and that points
 * reach the service; the second starts IntroSequence.LoginAndPrepare as a coroutine and inspects
 * the store it leaves behind. Both work on process-wide state such as PlayerPrefs, ServerBackend
 * and the hub statics, so they share the "Engine" collection, whose tests xUnit does not run in
 * parallel with one another.
 */
using Brazenwings.Engine;
using Brazenwings.Game;
using Brazenwings.Service;

namespace Brazenwings.Server.Tests.Client;

/// <summary>The start-up wiring: offline by default, the self-hosted server when its address is set.</summary>
[Collection("Engine")]
public class WiringTests
{
    [Fact]
    public async Task A_fresh_install_logs_in_offline_and_reads_the_packaged_files()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        // Clears a value inherited from the shell that runs the tests, which would otherwise
        // select the HTTP client.
        Environment.SetEnvironmentVariable(Backend.AddressVariable, null);

        var client = BackendInstall.InstallFromSettings();
        world.LoginAndWait();
        using var request = UnityWebRequest.Get(Backend.FilesAddress + "/cfg_google.txt");
        request.SendWebRequest();
        world.RunUntil(() => request.isDone, "the packaged file");

        Assert.IsType<InProcessBackendClient>(client);
        Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
        // The database file below persistentDataPath shows that the in-process service really
        // opened its store on disk.
        Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, "service", ServiceOptions.DatabaseFileName)));
        Assert.Equal(UnityWebRequest.Result.Success, request.result);
        Assert.Contains("game_end=0:0", request.downloadHandler.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_game_logs_in_to_the_server_when_its_address_is_set(bool byEnvironment)
    {
        await using var world = await ClientWorld.Start(HostKind.Http);
        try
        {
            // Each run sets one source, the environment variable for true and the stored
            // preference for false, so both routes are shown to lead to the HTTP client.
            if (byEnvironment) Environment.SetEnvironmentVariable(Backend.AddressVariable, world.Host.Address!.ToString());
            else PlayerPrefs.SetString(Backend.AddressPreference, world.Host.Address!.ToString());

            var client = BackendInstall.InstallFromSettings();
            world.LoginAndWait();

            Assert.IsType<HttpBackendClient>(client);
            Assert.Equal(new Uri(world.Host.Address!, "files").ToString(), Backend.FilesAddress);
            Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
            // No local database may appear here: one would mean that the in-process service had
            // been started beside the remote one.
            Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, "service", ServiceOptions.DatabaseFileName)));
        }
        finally
        {
            // The variable and the files address belong to the process and outlive this test; left
            // set, they would steer later tests to a server that has stopped.
            Environment.SetEnvironmentVariable(Backend.AddressVariable, null);
            Backend.FilesAddress = Backend.DefaultFilesAddress;
        }
    }

    [Fact]
    public async Task With_the_game_hub_the_login_loads_the_aircraft_and_earned_points_reach_the_service()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        GameServices.Install();
        var events = new List<string>();
        var savedAnalytics = MasterServiceGameHub.Analytics;
        // Nulls are dropped before joining, so an event with four values reads as four parts
        // without a trailing colon.
        MasterServiceGameHub.Analytics = (a, b, c, d, e) => events.Add(string.Join(":", new[] { a, b, c, d, e }.Where(x => x is not null)));
        try
        {
            world.LoginAndWait();
            Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
            Assert.Equal(16, Master.ListAircrafts.Length);
            Assert.Equal(ServerBackend.UserBackendId, IGameDataBackend.Current.UserBackendId);
            Assert.Contains("LOGIN:New:Service:NoSwitch", events);

            IGameDataBackend.Current.UpdateAircraftScore("F22", 75, "DOGFIGHT");
            // An empty queue is not enough: a report already taken up may still be under way, so
            // both conditions must hold.
            world.RunUntil(() => ServerBackend.PendingScoreReports == 0 && !ServerBackend.UpdateAircraftScoreInProgress, "the report");

            Assert.Equal(75, PlayerPrefs.GetInt("F22_currentPoints"));
        }
        finally { MasterServiceGameHub.Analytics = savedAnalytics; }
    }
}

/// <summary>The intro's road (login, then the hub's second stage) in real frames against both service hosts.</summary>
[Collection("Engine")]
public class IntroSequenceTests
{
    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task The_login_leaves_every_aircraft_level_table_in_the_store(HostKind kind)
    {
        await using var world = await ClientWorld.Start(kind);
        var hub = IServiceGameHub.Current;
        GameServices.Install();
        try
        {
            // Removes tables left by earlier tests, which would otherwise satisfy the checks below
            // without any work by the intro.
            foreach (var id in Master.ListAircrafts) PlayerPrefs.DeleteKey(MngAircraftLevel.WeaponSetKey(id));
            // Null means the callback has not run yet, which lets the wait tell a routine still
            // running from one that ended with false.
            bool? ready = null;
            Assert.True(RoutineHost.Start(IntroSequence.LoginAndPrepare(ok => ready = ok)));

            world.RunUntil(() => ready is not null, "the intro's road");

            Assert.True(ready);
            Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
            Assert.False(string.IsNullOrEmpty(ServerBackend.UserBackendId));
            foreach (var id in Master.ListAircrafts)
            {
                // A missing key reads as the empty default and fails here, so each aircraft needs
                // its own stored JSON object.
                Assert.StartsWith("{", PlayerPrefs.GetString(MngAircraftLevel.WeaponSetKey(id), ""));
                Assert.NotNull(MngAircraftLevel.Get(id)?.WeaponSets);
            }
        }
        finally { IServiceGameHub.Current = hub; }
    }

    [Fact]
    public async Task A_failed_login_reports_failure_and_prepares_nothing()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.Client.FailLogins = true;
        // Emptied first, so that finding it null at the end proves that the failed login did not
        // go on to the preparing stage.
        Master.AircraftsAvailable = null;
        bool? ready = null;
        Assert.True(RoutineHost.Start(IntroSequence.LoginAndPrepare(ok => ready = ok)));

        world.RunUntil(() => ready is not null, "the intro's road");

        Assert.False(ready);
        Assert.Equal(InitializationState.NOT_INITIALIZED, ServerBackend.Initialization);
        Assert.Null(Master.AircraftsAvailable);
    }
}
