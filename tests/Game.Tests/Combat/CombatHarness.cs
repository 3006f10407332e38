using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.Combat;

/// <summary>A combat flight in the real "level1" scene: the chosen loadout mounted, over the sea, going.</summary>
public abstract class CombatHarness : FlightHarness
{
    protected const float Frame = 0.02f;

    protected void StartFlight(MngWeaponSet20? set, string aircraft = "F18", float altitude = 3000f, float speed = 200f)
    {
        Master.Aircraft = aircraft;
        Master.Weaponset = set;
        UseLevel("TestCombat", altitude, speed, 0.8f, at: OpenSea);
        LoadFlight();
        Assert.Equal(eGameState.PLAYING, Master.GameState);
    }

    /// <summary>
    /// A fresh engine for one seeded fight: nothing of the last flight carries over, and the random stream
    /// is the seed's from the scene's load on, so a seed flies the same fight in every process.
    /// </summary>
    protected void ResetForFight(int seed)
    {
        EngineLoop.Reset();
        Time.timeScale = 1f;
        Master.GameState = eGameState.MENU;
        Master.Paused = false;
        Master.Market = eMarket.WIN;
        Screen.SetResolution(1024, 768, false);
        Brazenwings.Engine.UI.UICamera.inputSource = Pointer;
        Brazenwings.Content.Level1Scene.Register();
        Random.InitState(seed);
    }

    /// <summary>One F16 at 3000 m within 10 km of the aircraft, its spot drawn from the seed, flying under "Airs".</summary>
    protected static GameObject PlaceSeededF16(int seed)
    {
        Random.InitState(seed);
        var start = Plane.transform.position;
        var at = new Vector3(start.x + Random.Range(-10000, 10000), 3000f, start.z + Random.Range(-10000, 10000));
        var f16 = Object.Instantiate(Resources.Load<GameObject>("Elements/F16")!, at, Quaternion.identity);
        f16.name = "F1601";
        f16.transform.SetParent(Airs, true);
        return f16;
    }

    protected static GameObject WeaponsObject => Level.Weapons ?? throw new InvalidOperationException("no Weapons");

    protected static List<AircraftMissile> Racks() => [.. WeaponsObject.GetComponentsInChildren<AircraftMissile>()];

    protected static Transform Airs => GameObject.Find("Airs")!.transform;

    /// <summary>A ground target of one or more boxes (parts) on the sea, each part tagged; the first tag is the target's.</summary>
    protected static DestroyableTarget PlaceTarget(string code, Vector3 at, int parts = 1, float size = 10f, int health = 20, int points = 50)
    {
        var root = new GameObject(code + "1");
        root.transform.position = at;
        var target = root.AddComponent<DestroyableTarget>();
        target.TypeID = code;
        target.Points = points;
        var elements = new List<DestroyableElement>();
        for (int i = 0; i < parts; i++)
        {
            var part = new GameObject("Part" + i);
            part.transform.SetParent(root.transform, false);
            part.transform.localPosition = new Vector3(i * (size + 5f), size * 0.5f, 0f);
            part.AddComponent<BoxCollider>().size = new Vector3(size, size, size);
            var model = new GameObject("Model");
            model.transform.SetParent(part.transform, false);
            var wreck = new GameObject("Wreck");
            wreck.transform.SetParent(part.transform, false);
            var element = part.AddComponent<DestroyableElement>();
            element.InitialHealth = health;
            element.Health = health;
            element.ActiveObjects = [model];
            element.DestroyedObjects = [wreck];
            wreck.SetActive(false);
            var tagObject = new GameObject("Tag");
            tagObject.transform.SetParent(part.transform, false);
            var tag = tagObject.AddComponent<TargetTag>();
            tag.Name = root.name;
            tag.IsDetail = i > 0;
            elements.Add(element);
        }
        target.DestroyableElements = [.. elements];
        return target;
    }

    /// <summary>Points the radar at the tag of <paramref name="target"/>, as the target search would.</summary>
    protected static void LockOn(DestroyableTarget target) =>
        Level.RadarCurrentTarget = target.GetComponentsInChildren<TargetTag>().First(t => !t.IsDetail);

    protected static void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Step(Frame);
    }

    protected static void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Frame));

    protected static void HoldLevel()
    {
        // The tests fly straight and level: no stick, fixed throttle.
        Plane.Velocita = 200f;
    }
}
