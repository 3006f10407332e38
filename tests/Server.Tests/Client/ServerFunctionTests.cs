/*
 * Follows score reports and the tutorial call from ServerBackend to the service and back into
 * PlayerPrefs. A score report stays pending until the service accepts it or refuses it for good,
 * so a passing failure leaves it for a retry or the next login. The tutorial call ends in a
 * success or failure callback instead, and a second call made while one is running is dropped.
 * FailFunctions and FunctionAnswer on the world's client force the error paths, and the tests pump
 * frames with RunUntil until the answers have been handled.
 */
using System.Text.Json.Nodes;
using Brazenwings.Engine;
using Brazenwings.Game;

namespace Brazenwings.Server.Tests.Client;

[Collection("Engine")]
public class ServerFunctionTests
{
    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task Points_reported_back_to_back_are_all_counted_and_come_back_after_a_service_restart(HostKind kind)
    {
        await using var world = await ClientWorld.Start(kind);
        world.LoginAndWait();

        ServerBackend.UpdateAircraftScore("F18", 100, "DOGFIGHT");
        ServerBackend.UpdateAircraftScore("F18", 50, "DOGFIGHT");   // while the first is in flight
        ServerBackend.UpdateAircraftScore("A10", 7, "VEDERUZOVAZIDI");
        // Waits for both the pending count and the running call, so the totals are read only after
        // the last answer has been handled.
        world.RunUntil(() => ServerBackend.PendingScoreReports == 0 && !ServerBackend.UpdateAircraftScoreInProgress, "the reports");
        // 100 + 50: a report lost or overwritten while the first was in flight would leave 100 or
        // 50.
        Assert.Equal(150, PlayerPrefs.GetInt("F18_currentPoints"));

        await world.Host.Restart();
        // Without the local total, the 150 read after the next login can only have come from the
        // restarted service.
        PlayerPrefs.DeleteKey("F18_currentPoints");
        world.RestartGame();
        world.LoginAndWait();

        Assert.Equal(150, PlayerPrefs.GetInt("F18_currentPoints"));
        Assert.Equal(7, PlayerPrefs.GetInt("A10_currentPoints"));
        // The hub totals are split by the mode given with the report: the two F18 reports make
        // 150, the A10 report makes 7.
        Assert.Equal(150, world.Hub.DogfightPoints);
        Assert.Equal(7, world.Hub.VederUzovazidiPoints);
    }

    [Fact]
    public async Task A_failed_report_is_kept_and_sent_at_the_next_login()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        world.Dialogs.HasFlightScreen = true;
        world.Client.FailFunctions = true;

        ServerBackend.UpdateAircraftScore("F14", 300, "DOGFIGHT");
        world.RunUntil(() => world.Dialogs.Open is not null, "the score box");
        Assert.Equal("SENDSCOREFAIL", world.Dialogs.Open!.Title);
        Assert.Contains("BACKENDERROR:UpdateAircraftScore:ServiceUnavailable", world.Hub.Events);
        world.Dialogs.Cancel();   // "IGNORE"
        // Ignoring the box only closes it; the report itself stays pending.
        Assert.Equal(1, ServerBackend.PendingScoreReports);

        // The service has to work again before the login, because that login sends the kept report
        // without another UpdateAircraftScore call.
        world.Client.FailFunctions = false;
        world.RestartGame();
        world.LoginAndWait();
        world.RunUntil(() => ServerBackend.PendingScoreReports == 0 && !ServerBackend.UpdateAircraftScoreInProgress, "the report");

        Assert.Equal(300, PlayerPrefs.GetInt("F14_currentPoints"));
        // Reads the service's own copy, so the test does not pass on a total that exists only in
        // PlayerPrefs.
        Assert.Equal("300", (await world.Client.GetReadOnlyDataAsync(["F14"])).Value["F14"].Value);
    }

    /// <summary>
    /// The service answers InvalidParams to each of these: the aircraft code XX, a negative score,
    /// and a score of 20,000,000.
    /// </summary>
    [Theory]
    [InlineData(HostKind.InProcess, "XX", 10)]
    [InlineData(HostKind.Http, "XX", 10)]
    [InlineData(HostKind.InProcess, "F18", -5)]
    [InlineData(HostKind.Http, "F18", 20_000_000)]
    public async Task A_report_the_service_refuses_for_good_is_dropped_and_the_next_goes_through(HostKind kind, string aircraft, int score)
    {
        await using var world = await ClientWorld.Start(kind);
        world.LoginAndWait();
        world.Dialogs.HasFlightScreen = true;

        ServerBackend.UpdateAircraftScore(aircraft, score, "DOGFIGHT");
        // Queued behind the refused report: if that one were kept for a retry, it would hold the
        // pending count above zero and the wait below would not end.
        ServerBackend.UpdateAircraftScore("A10", 40, "DOGFIGHT");
        world.RunUntil(() => ServerBackend.PendingScoreReports == 0 && !ServerBackend.UpdateAircraftScoreInProgress, "the reports");

        Assert.Equal(40, PlayerPrefs.GetInt("A10_currentPoints"));
        Assert.Contains("BACKENDERROR:UpdateAircraftScore:InvalidParams", world.Hub.Events);
        // A final refusal opens no retry box, unlike ServiceUnavailable, where sending the same
        // report again can succeed.
        Assert.DoesNotContain(world.Dialogs.Boxes, b => b.Title == "SENDSCOREFAIL");
        Assert.Equal("40", (await world.Client.GetReadOnlyDataAsync(["A10"])).Value["A10"].Value);
    }

    [Fact]
    public async Task Retry_in_the_score_box_sends_the_report_again()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        world.Dialogs.HasFlightScreen = true;
        world.Client.FailFunctions = true;
        ServerBackend.UpdateAircraftScore("F16", 20, "DOGFIGHT");
        world.RunUntil(() => world.Dialogs.Open is not null, "the score box");

        // Cleared before the box is confirmed, since the confirm sends the report again and would
        // otherwise meet the same failure.
        world.Client.FailFunctions = false;
        world.Dialogs.Confirm();   // "RETRY"
        world.RunUntil(() => ServerBackend.PendingScoreReports == 0, "the report");

        Assert.Equal(20, PlayerPrefs.GetInt("F16_currentPoints"));
        Assert.True(world.Dialogs.FlightBoxHides > 0);
    }

    [Fact]
    public async Task A_report_while_logged_out_logs_in_first()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        ServerBackend.Logout();
        Assert.Equal(InitializationState.NOT_INITIALIZED, ServerBackend.Initialization);

        // The test does not call Login after the logout; the report has to start the login itself
        // and be sent once that is done.
        ServerBackend.UpdateAircraftScore("EF", 12, "DOGFIGHT");
        world.RunUntil(() => ServerBackend.PendingScoreReports == 0, "the report");

        Assert.Equal(12, PlayerPrefs.GetInt("EF_currentPoints"));
        Assert.NotEmpty(ServerBackend.UserBackendId);
    }

    [Fact]
    public async Task A_completed_tutorial_while_logged_out_logs_in_then_reaches_the_next_login()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        var successes = 0;
        var failures = 0;

        ServerBackend.SetTutorialCompleted(() => successes++, () => failures++);
        // Counting both callbacks ends the wait on either result, so a failure shows up as (0, 1)
        // in the assertion.
        world.RunUntil(() => successes + failures > 0, "the tutorial call");
        Assert.Equal((1, 0), (successes, failures));
        // The call does not write the key locally; it arrives with the next login, as -1.
        Assert.False(PlayerPrefs.HasKey("IntroPlayed"));

        world.RestartGame();
        world.LoginAndWait();

        Assert.Equal(-1, PlayerPrefs.GetInt("IntroPlayed"));
        Assert.Equal(1, PlayerPrefs.GetInt("LIVE_WELCOMEPANEL_VIEWED"));
    }

    [Fact]
    public async Task An_unreadable_tutorial_answer_runs_only_the_failure_callback_when_confirmed()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        // The call itself succeeds but its result cannot be read. This takes another path than
        // FailFunctions: the box has only OK and offers no retry.
        world.Client.FunctionAnswer = new JsonObject { ["result"] = "maybe" };
        var successes = 0;
        var failures = 0;

        ServerBackend.SetTutorialCompleted(() => successes++, () => failures++);
        world.RunUntil(() => world.Dialogs.Open is not null, "the box");
        Assert.Equal(("CONNECTIONFAIL", "", "OK"), (world.Dialogs.Open!.Title, world.Dialogs.Open.Cancel, world.Dialogs.Open.Confirm));
        Assert.Equal(0, successes);
        world.Dialogs.Confirm();

        Assert.Equal((0, 1), (successes, failures));
        // The flag must be clear again, because a call made while it is set is dropped.
        Assert.False(ServerBackend.TutorialCompletedInProgress);
    }

    [Fact]
    public async Task A_failed_tutorial_call_offers_ignore_and_retry()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        world.Client.FailFunctions = true;
        var successes = 0;
        var failures = 0;

        ServerBackend.SetTutorialCompleted(() => successes++, () => failures++);
        world.RunUntil(() => world.Dialogs.Open is not null, "the box");
        Assert.Equal(("IGNORE", "RETRY"), (world.Dialogs.Open!.Cancel, world.Dialogs.Open.Confirm));
        world.Client.FailFunctions = false;
        // Confirm is RETRY here. The callbacks survive into the second attempt, and the first
        // failure is not reported to the caller, hence (1, 0).
        world.Dialogs.Confirm();
        world.RunUntil(() => successes > 0, "the retried call");

        Assert.Equal((1, 0), (successes, failures));
        Assert.Contains("BACKENDERROR:SetTutorialCompleted:ServiceUnavailable", world.Hub.Events);
    }

    [Fact]
    public async Task A_second_tutorial_call_while_one_is_in_flight_is_dropped()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        // Taken after the login, so function calls made up to this point are not counted.
        var calls = world.Client.FunctionCalls;
        var successes = 0;

        ServerBackend.SetTutorialCompleted(() => successes++, null);
        ServerBackend.SetTutorialCompleted(() => successes++, null);
        world.RunUntil(() => !ServerBackend.TutorialCompletedInProgress, "the call");
        // A few extra frames give a second call that was queued instead of dropped the time to
        // show up in the counts.
        for (var i = 0; i < 3; i++) world.Frame();

        Assert.Equal(1, successes);
        Assert.Equal(calls + 1, world.Client.FunctionCalls);
    }
}
