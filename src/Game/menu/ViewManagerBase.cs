using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// Base of every menu view. A view records the current and previous page in the game hub when it is
/// initialised, and navigates through the scene's <see cref="ViewMaster"/> by view name.
/// </summary>
public class ViewManagerBase : MonoBehaviour
{
    public GameObject? MainMap;
    public float ActualZoom = 0.099f;

    protected static void Load(string name)
    {
        var master = ViewMaster.ActiveViewMaster;
        if (master is null) Debug.LogWarning($"ViewManagerBase: no view switcher to open '{name}'");
        else master.LoadView(name);
    }

    public virtual void InitView()
    {
        if (gameObject.name != Master.currentPage) Master.previusPage = Master.currentPage;
        Master.currentPage = gameObject.name;
        gameObject.SetActive(true);
        GameTrace.View(gameObject.name);
        MainMap?.SetActive(true);
        if (GameObject.Find("Manager") is null)
        {
            var template = Resources.Load("Menu/Manager") as GameObject;
            if (template is not null) Instantiate(template);
            else new GameObject("Menu/Manager").AddComponent<MenuManager>();
        }
    }

    public virtual void BackClick() => Load(Master.previusPage);

    public virtual void CloseView()
    {
        MainMap?.SetActive(false);
        gameObject.SetActive(false);
    }

    public virtual void SelectionChanged() { }

    public virtual void HomeClick()
    {
        Load("UIHome");
        MenuUtils.StopActivityIndicator();
    }

    public void MissionsClick()
    {
        Master.SelectedDogFightLevel = 0;
        Load("UIMissions");
    }

    public void LiveClick()
    {
        Master.SelectedDogFightLevel = 0;
        Load("UILive");
    }

    public void DesignerClick() => Load("UIDesigner");
    public void DogFightClick() => Load("UIDogFight");
    public void SearchLiveClick() => Load("SearchLive");
    public void CareerClick() => Load("UICareer");

    public void AirplaneClick()
    {
        ViewManagerAirplane.SourceMenu = ViewMaster.ActiveViewManagerName;
        Load("UIAirplane");
    }
}

/// <summary>The hangar view; its own behaviour is built with the hangar. The view it returns to lives here.</summary>
public partial class ViewManagerAirplane : ViewManagerBase
{
    public static string SourceMenu = "";
}
