/*
 * Flies the combat range scene from load to defeat: it checks what the scene placed, then leaves
 * the aircraft without input until an enemy shoots it down. The scene is registered and loaded
 * directly instead of through StartFlight, so the loadout and combat mode come from the scene
 * itself.
 */
using Brazenwings.Content;
using Brazenwings.Content.Elements;

namespace Brazenwings.Game.Tests.Combat;

[Collection("Engine")]
public class CombatRangeTests : CombatHarness
{
    public override void Dispose()
    {
        // The range reads every aircraft's level table; later flights start without them, as before.
        MngAircraftLevel.Clear();
        base.Dispose();
    }

    [Fact]
    public void The_combat_range_places_every_kind_mounts_the_loadout_in_combat_mode_and_an_idle_pilot_is_shot_down_by_an_enemy()
    {
        FreeFlightScene.Register();
        SceneManager.LoadScene(FreeFlightScene.CombatName);
        EngineLoop.Step(Frame);
        var level = Assert.IsType<Level_FreeFlightCombat>(Level);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        Assert.True(level.CombactMode.Value);
        var codes = level.Placed.Select(p => p.GetComponent<DestroyableTarget>()!.TypeID).ToList();
        // Both lists are sorted and compared whole, so a ground kind that is missing or placed
        // twice fails. CHP and F16 are checked separately.
        Assert.Equal(ElementTemplates.GroundCodes.Order(), codes.Where(c => c is not ("CHP" or "F16")).Order());
        Assert.Contains("CHP", codes);
        Assert.Contains("F16", codes);
        Assert.All(level.Placed.Where(p => p.GetComponent<Jet>() is not null || p.GetComponent<MD500>() is not null),
            p => Assert.Equal("Airs", p.transform.parent?.name));
        Assert.NotEmpty(Racks());
        Assert.All(Racks(), r => Assert.True(r.Ammo > 0));
        Assert.Contains(level.TargetTags, t => t.Name == "SAM1");

        // Left alone, the aircraft flies into the range: the lamp turns red and an enemy shoots it down.
        int lamp = 0;
        // The condition runs on every step and also records the highest lamp state, because the
        // state at the end may be lower. The limit is 120 s of game time.
        RunUntil(() => { lamp = Math.Max(lamp, level.ILSState); return Master.GameState == eGameState.GAMEOVER; }, 120f, Frame);
        Assert.Equal(3, lamp);
        Assert.Equal(eGameState.GAMEOVER, Master.GameState);
        // A crash also ends the game, so the name of what destroyed the aircraft must begin with
        // an enemy code.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(level.DestroyedBy, "^(SAM|GUN|STI|SHP|CHP|F16)"), $"shot down by \"{level.DestroyedBy}\", crashed into \"{Plane.CollisionName}\" at {Plane.transform.position}");
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Exception);
    }
}
