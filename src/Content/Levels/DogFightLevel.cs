using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "Levels/DogFight": the dogfight arenas. The level places itself over the arena the menu chose; the flight
/// scene's in-game pane carries its wave and points counter.
/// </summary>
public static class DogFightLevel
{
    public const string Name = "DogFight";

    public static GameObject Build()
    {
        var go = new GameObject(Name);
        go.AddComponent<Level_DogFight>();
        return go;
    }

    /// <summary>The wave and running points at the top of the in-game pane; shown in dogfights only.</summary>
    public static GameObject BuildCounter(Transform parent, GUIManager manager)
    {
        var info = new GameObject("DogFightInfo");
        info.transform.SetParent(parent, false);
        info.transform.localPosition = new Vector3(0f, 340f, 0f);
        info.SetActive(false);
        var points = info.AddComponent<DogFightPointsUpdater>();
        Label(info.transform, "LblWaveTitle", "msg_level", new Vector2(-150f, 0f), UIWidget.Pivot.Right);
        points.mLblLevel = Label(info.transform, "LblLevel", "", new Vector2(-140f, 0f), UIWidget.Pivot.Left);
        Label(info.transform, "LblPointsTitle", "POINTS", new Vector2(60f, 0f), UIWidget.Pivot.Right);
        points.mLblPoints = Label(info.transform, "LblPoints", "", new Vector2(70f, 0f), UIWidget.Pivot.Left);
        points.mLblLevel.text = "1";
        points.mLblPoints.text = "0";
        manager.DogFightInfo = info;
        manager.dfPointsUpdater = points;
        return info;
    }

    static UILabel Label(Transform parent, string name, string key, Vector2 at, UIWidget.Pivot pivot)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(at.x, at.y, 0f);
        var label = go.AddComponent<UILabel>();
        label.fontSize = 22;
        label.width = 200;
        label.height = 30;
        label.pivot = pivot;
        if (!string.IsNullOrEmpty(key))
        {
            label.text = UILocalization.Get(key);
            go.AddComponent<UILocalize>().key = key;
        }
        return label;
    }
}
