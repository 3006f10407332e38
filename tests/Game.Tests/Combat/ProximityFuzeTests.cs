namespace Brazenwings.Game.Tests.Combat;

/// <summary>Air-to-air units go off beside a fighter they pass; ground-attack units need the contact.</summary>
[Collection("Engine")]
public class ProximityFuzeTests : CombatHarness
{
    [Theory]
    // rack, metres beside the flight path (target 6 m wide), destroyed
    [InlineData("A9X", 12f, true)]
    [InlineData("ARS", 15f, true)]
    [InlineData("ARS", 45f, true)]
    [InlineData("A9X", 80f, false)]
    [InlineData("G65", 12f, false)]
    [InlineData("G65", 0f, true)]
    public void A_missile_passing_a_target_destroys_it_within_its_fuze(string rack, float beside, bool destroyed)
    {
        StartFlight(new MngWeaponSet20(rack.StartsWith('A') ? rack : "", 1, rack.StartsWith('G') ? rack : "", 1, ""));
        Assert.True(Level.SetWeapon(rack + "_Master(Clone)"));
        Level.ActiveAircraftWeapon!.FireStart();
        var missile = Object.FindObjectsOfType<MissileAGM>().First(m => m.Launched);
        // Armed and past the aircraft: the target goes ahead of it, off the line it flies.
        Seconds(1.2f);
        var t = missile.transform;
        var target = PlaceTarget("TNK", t.position + t.forward * 400f + t.right * beside + Vector3.down * 3f, size: 6f);
        Seconds(1.5f);
        Assert.Equal(destroyed, target.Destroyed);
        // It ends where it went off, or flies on past.
        Assert.Equal(destroyed, missile == null);
    }
}
