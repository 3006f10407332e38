/*
 * Checks how the client signs in to the games service: which pilot name the player ends up with,
 * when an auth code is given, and what a switched-off service reports. Each test starts its own
 * ClientWorld, seeds PlayerPrefs where needed, and only then calls GamesService.Authenticate,
 * reading the outcome from the hub or from a callback.
 */
using Brazenwings.Engine;
using Brazenwings.Game;

namespace Brazenwings.Server.Tests.Client;

[Collection("Engine")]
public class GamesServiceTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("pilot", true)]
    [InlineData("Maverick", false)]
    public async Task A_signed_in_player_without_a_chosen_name_gets_the_games_service_name(string? stored, bool takesName)
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        // For null the key stays absent while the hub still holds "pilot"; both cases count as no
        // chosen name.
        if (stored is not null) PlayerPrefs.SetString("PilotName", stored);
        world.Hub.Username = stored ?? "pilot";
        GamesService.Authenticate(_ => { });

        GamecenterStartup.ProcessAuthentication(true);

        var name = Environment.UserName;
        Assert.Equal(takesName ? name[..Math.Min(10, name.Length)] : stored, world.Hub.Username);
    }

    [Fact]
    public async Task No_auth_code_while_signed_out_and_a_stable_one_while_signed_in()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        // Starts non-null, so the null asserted below proves that the callback ran.
        string? code = "unset";
        GamesServiceAuthCode.Instance.GetAuthCode(true, c => code = c);
        Assert.Null(code);

        GamesService.Authenticate(_ => { });
        GamesServiceAuthCode.Instance.GetAuthCode(true, c => code = c);
        var first = code;
        // A new sign-in of the same player must give the same code again.
        GamesService.SignOut();
        GamesService.Authenticate(_ => { });
        GamesServiceAuthCode.Instance.GetAuthCode(true, c => code = c);

        Assert.StartsWith(GamesService.LocalUserId + ".", first);
        Assert.Equal(first, code);
    }

    [Fact]
    public async Task A_switched_off_games_service_does_not_sign_in()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        PlayerPrefs.SetInt(GamesService.EnabledKey, 0);
        string? status = null;
        GamesService.Authenticate(s => status = s);
        Assert.Equal("disabled", status);
        Assert.False(GamesService.IsAuthenticated);
        Assert.Equal("", GamesService.LocalUserId);
    }
}
