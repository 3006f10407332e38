namespace Brazenwings.Game.Tests.Combat;

/// <summary>The fighters' tuning against an idle pilot: a dogfight start over the sea, one F16 at a seeded spawn point.</summary>
[Collection("Engine")]
public class TuningTests : CombatHarness
{
    /// <summary>Flies straight and level at the dogfight start until shot down or five minutes pass.</summary>
    bool IdleIsShotDown(int seed)
    {
        ResetForFight(seed);
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var f16 = PlaceSeededF16(seed);
        RunUntil(() => Master.GameState == eGameState.GAMEOVER || Plane.Stato == eAereoState.ESPLOSO, 300f, Frame);
        return Plane.Stato == eAereoState.ESPLOSO && Level.DestroyedBy.StartsWith("F16", StringComparison.Ordinal);
    }

    [Fact]
    public void An_idle_pilot_is_shot_down_by_one_F16_in_at_least_8_of_10_seeds_within_five_minutes()
    {
        var downed = new List<int>();
        // Each seed flies a freshly loaded flight scene.
        for (int seed = 1; seed <= 10; seed++)
            if (IdleIsShotDown(seed)) downed.Add(seed);
        Assert.True(downed.Count >= 8, "shot down with seeds " + string.Join(", ", downed));
    }
}
