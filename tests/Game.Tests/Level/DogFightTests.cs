/*
 * Flies dogfight levels in the real flight scene and checks arena choice, enemy waves, scoring and
 * the end of a flight. StartDogFight writes the selection into Master and loads the scene; the
 * tests then advance it with Steps, GunDown or RunUntil and read the current wave through Fight.
 * Downing the last enemy of a wave opens the next one within the same flight, while losing the
 * aircraft leads through the closing screens to the summary. Settings, scores and templates live
 * in static state, so whatever a flight should start with has to be set before StartDogFight.
 */
using System.Globalization;

namespace Brazenwings.Game.Tests.Level;

[Collection("Engine")]
public class DogFightTests : FlightHarness
{
    const float Frame = 0.02f;

    /// <summary>
    /// The selection must be complete before LoadFlight, which loads the scene and runs one 0.02 s
    /// frame. IsType accepts just the exact class, so a different level fails here and not in a
    /// later assertion.
    /// </summary>
    static Level_DogFight StartDogFight(int arena, string aircraft = "F18")
    {
        Master.Aircraft = aircraft;
        Master.SelectedDogFightLevel = arena;
        Master.SelectedLevelName = "DogFight";
        LoadFlight();
        return Assert.IsType<Level_DogFight>(Game.Level.ActiveLevel);
    }

    /// <summary>
    /// Looks up the level's current step on each access, so an assertion after a kill sees the wave
    /// as it stands then.
    /// </summary>
    static LevelStep_DogFight Fight => Assert.IsType<LevelStep_DogFight>(Level.CurrentStep);

    /// <summary>
    /// Throws with the name when nothing is found, which tells more than a null reference later on.
    /// Names start again at 01 in each wave, so the same name can mean a different enemy after a
    /// wave ends.
    /// </summary>
    static GameObject Enemy(string name) => GameObject.Find(name) ?? throw new InvalidOperationException("no enemy " + name);

    static void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Step(Frame);
    }

    /// <summary>
    /// Arenas 1 to 3 are survival and 4 to 6 gun mode, each in three difficulties. 0 and 7 lie just
    /// outside that range: they expect latitude and longitude 0 and a name without a difficulty.
    /// </summary>
    [Theory]
    [InlineData(1, "Survival Rookie", 56.82f, -106.15f)]
    [InlineData(2, "Survival Fighter ace", 31.73f, 43.4f)]
    [InlineData(3, "Survival Top gun", 42.79f, 93.69f)]
    [InlineData(4, "Gun mode Rookie", 47.07f, 26.62f)]
    [InlineData(5, "Gun mode Fighter ace", 61.91f, 142.15f)]
    [InlineData(6, "Gun mode Top gun", 29.32f, 53.3f)]
    [InlineData(0, "Survival ", 0f, 0f)]
    [InlineData(7, "Gun mode ", 0f, 0f)]
    public void Each_arena_flies_over_its_place_in_combat_mode_with_its_first_wave_and_others_fly_the_fallback_with_an_error(
        int arena, string name, float latitude, float longitude)
    {
        var level = StartDogFight(arena);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        Assert.Equal(name, Master.CurrentMngScenario!.Name);
        Assert.Equal("Dogfight", Master.CurrentMngScenario.Username);
        var nav = TNavigator.ActiveNavigator!;
        // The scene origin lies within a tile of the arena.
        Assert.InRange(nav.CurrentLatitude, latitude - 0.2f, latitude + 0.2f);
        Assert.InRange(nav.CurrentLongitude, longitude - 0.2f, longitude + 0.2f);
        Assert.True(level.CombactMode.Value);
        Assert.Equal(eLevelType.DOGFIGHT, Game.Level.currentLevelType);
        // Over land the start counts from the ground under it.
        Assert.InRange(Plane.transform.position.y, 3000f + Math.Max(0f, nav.GroundHeight(0f, 0f)) - 50f, 3000f + Math.Max(0f, nav.GroundHeight(0f, 0f)) + 50f);
        Assert.Single(level.Steps);
        // The wave step takes the nearest difficulty: arena 0 meets F18s, arena 7 the types of difficulty 3.
        var first = Assert.Single(Fight.Enemies);
        Assert.Matches(arena is 1 or 4 or 0 ? "^F1801$" : "^(F18|F16|M29)01$", first);
        Assert.Contains(level.TargetTags, t => t.Name == first);
        Assert.Equal("Airs", Enemy(first).transform.parent?.name);
        Assert.False(Gui.BtnMap?.activeSelf ?? false);
        Assert.True(Gui.DogFightInfo!.activeInHierarchy);
        bool fallback = arena is < 1 or > 6;
        // Checks both directions: arenas 0 and 7 must log the error, and 1 to 6 must not.
        Assert.Equal(fallback, Logged.Any(l => l.type == LogType.Error && l.message.Contains("no arena", StringComparison.Ordinal)));
        Assert.DoesNotContain(Logged, l => l.type == LogType.Exception);
    }

    [Theory]
    [InlineData("AC130", 100f)]
    [InlineData("F18", 200f)]
    public void The_gunship_starts_at_100_m_s_every_other_aircraft_at_200(string aircraft, float speed)
    {
        var level = StartDogFight(1, aircraft);
        Assert.Equal(speed, level.StartSpeed);
        // Loading has already flown a frame, so the actual speed is compared rounded to whole
        // numbers: 199.6 still passes as 200.
        Assert.Equal(speed, Plane.Velocita, 0);
    }

    /// <summary>Holds the aircraft still with the enemy 500 m ahead of its gun, both held, and fires until it falls.</summary>
    static void GunDown(string name)
    {
        // A kinematic body is not moved by forces, and the identity rotation points the nose along
        // +z, the axis on which the enemy is placed.
        var body = Plane.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        Plane.transform.rotation = Quaternion.identity;
        var enemy = Enemy(name);
        enemy.GetComponent<Jet>()!.attackMode = false;
        var gun = Assert.IsAssignableFrom<AircraftWeapon>(Level.ActiveAircraftWeapon);
        var target = enemy.GetComponent<DestroyableTarget>()!;
        gun.FireStart();
        // Gives up after 20 game seconds; the assertion after the loop then reports the enemy by
        // name.
        for (float t = 0f; t < 20f && !target.Destroyed; t += Frame)
        {
            // Put back before every step, since the enemy's own flight would otherwise carry it
            // out of the line of fire.
            var ahead = Plane.transform.position + new Vector3(0f, 0f, 500f);
            enemy.transform.position = ahead;
            if (enemy.GetComponent<Rigidbody>() is { } r) r.velocity = Vector3.zero;
            EngineLoop.Step(Frame);
        }
        gun.FireEnd();
        Assert.True(target.Destroyed, name + " did not fall to the gun");
    }

    [Fact]
    public void A_wave_ends_when_the_gun_downs_it_a_larger_one_follows_refuelled_unrepaired_and_the_kills_score_times_the_multiplier()
    {
        // The score multiplier for arena 1, stored before the flight starts. With an F18 worth 100
        // points, one kill gives 300 and two give 600.
        PlayerPrefs.SetString("DOGFIGHT_F1", "3");
        var level = StartDogFight(1);
        Steps(5);
        Assert.Equal(["F1801"], Fight.Enemies);
        // Damage and low fuel together show what a new wave restores: the tank is filled, the
        // health stays 100 down.
        Plane.Health = Plane.InitialHealth - 100;
        Plane.FuelLeft = 10f;

        GunDown("F1801");
        Assert.Equal(2, Fight.level);
        Assert.Equal(["F1801", "F1802"], Fight.Enemies);
        // GunDown stops on the step that downs the enemy, so no later frame has burnt fuel and the
        // tank can be compared exactly.
        Assert.Equal(Plane.InitialFuel, Plane.FuelLeft);
        Assert.Equal(Plane.InitialHealth - 100, Plane.Health);
        int points = level.LevelScoreElements.Single(e => e.Name == "F18").Points;
        Assert.True(points > 0);
        Assert.Equal(3 * points, level.inGamePoints!.mPoints);
        // The kill has already opened the next wave when it is scored.
        Assert.Equal("2", level.inGamePoints.mLblLevel!.text);

        GunDown("F1802");
        // One of the two enemies is left, so the wave number must not move.
        Assert.Equal(2, Fight.level);
        Assert.Equal(["F1801"], Fight.Enemies);
        Assert.Equal(6 * points, level.inGamePoints.mPoints);
        Assert.Equal("2", level.inGamePoints.mLblLevel.text);
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Shot_down_in_the_first_wave_the_summary_shows_wave_1_adds_the_points_and_the_board_keeps_the_best_total()
    {
        GamesService.Authenticate(_ => { });
        // Earlier points, so that adding to the total can be told from overwriting it.
        Master.DogfightPoints = 40;
        Master.landingPathEnabled = true;
        // The choice is on both in memory and in the store, which lets the test see that the
        // flight changes just the one in memory.
        PlayerPrefs.SetString("LandingPathEnabled", "1");
        PlayerPrefs.SetString(Level_DogFight.BoardIdSetting, "board_dogfight_test");
        var level = StartDogFight(1);
        Steps(5);
        // The landing path is off for this flight only: the stored choice is not touched.
        Assert.False(Master.landingPathEnabled);
        Assert.Null(GameObject.Find("LandingPath(Clone)"));
        level.AddScoreElement("F18", 100);
        Master.Market = eMarket.GOOGLE;

        Plane.Hit("F1801", 100000);
        RunUntil(() => Master.GameState == eGameState.GAMEOVER, 10f, Frame);
        // RunUntil returns quietly when its time runs out, so the state has to be checked again.
        Assert.Equal(eGameState.GAMEOVER, Master.GameState);
        Assert.Equal("F1801", level.DestroyedBy);
        Gui.DestroyedBy!.GetComponent<ZarDestroyedBy>()!.NextClick();
        // The achievements screen does not have to appear; when it does, it must be clicked away
        // to reach the summary.
        if (Gui.Achievements!.activeSelf) Gui.Achievements.GetComponent<ZarAchievements>()!.NextClick();

        var end = Gui.Gameover!.GetComponent<ZarEndMission>()!;
        // The leading space matters: wave 11 would also end in 1.
        Assert.EndsWith(" 1", end.LblMissionResult!.text);
        // The cast drops any fraction. A multiplier of 1.5 would add 150 and bring the total to
        // 190.
        int added = (int)(100 * Master.GetDogFightMoltiplier(1));
        Assert.Equal(40 + added, Master.DogfightPoints);
        Assert.Equal(40 + added, GamesService.BestScore("board_dogfight_test"));
        // A lower total later leaves the board's best.
        GamesService.ReportScore("board_dogfight_test", 10);
        Assert.Equal(40 + added, GamesService.BestScore("board_dogfight_test"));
        Assert.Equal("1", PlayerPrefs.GetString("LandingPathEnabled", ""));

        // Leaving the flight gives the player's choice back.
        Object.Destroy(level.gameObject);
        // Destroy is deferred, so the choice is back only after the engine has run a step.
        EngineLoop.Step(Frame);
        Assert.True(Master.landingPathEnabled);
        Assert.Equal("1", PlayerPrefs.GetString("LandingPathEnabled", ""));
    }

    [Fact]
    public void An_enemy_that_cannot_be_made_is_logged_and_left_out_of_its_wave()
    {
        // A template that yields null makes the creation of F1801 fail, the sole enemy of this
        // arena's first wave.
        Resources.RegisterTemplate("Elements/F18", () => null!);
        try
        {
            StartDogFight(1);
            Steps(2);
            Assert.Empty(Fight.Enemies);
            Assert.Contains(Logged, l => l.type == LogType.Error && l.message.Contains("F1801", StringComparison.Ordinal));
        }
        finally
        {
            // Registered again even when an assertion throws, so that the null template does not
            // stay behind for later flights with F18 enemies.
            var f18 = Brazenwings.Content.Elements.EnemyTemplates.Fighters[0];
            Resources.RegisterTemplate("Elements/F18", () => Brazenwings.Content.Elements.EnemyTemplates.BuildFighter(f18));
        }
    }
}
