/*
 * Shows a pooled column of toasts pointing the player to aircraft with a weapon set still to earn.
 * Awake builds the pool, and each OnEnable runs Init, which parks the toasts and collects one text
 * per aircraft below its top level. Update counts unscaled time and calls Spawn at a steady
 * interval; Spawn ages the toasts on screen, recycles the oldest and fills a free slot with a
 * random unused text. To slide a toast the manager just sets its target, and the Notification
 * glides there in its own Update.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>One toast's text: the aircraft it opens, its title and description; equal by title.</summary>
public sealed record notificationText(string id, string title, string description)
{
    /// <summary>
    /// The title alone decides equality, so List.Remove in Spawn takes out the first entry with
    /// that title, whatever its id. GetHashCode has to hash the same field.
    /// </summary>
    public bool Equals(notificationText? other) => other is not null && other.title == title;
    public override int GetHashCode() => title.GetHashCode(StringComparison.Ordinal);
}

/// <summary>One toast: an aircraft and the points it still needs; a click opens the hangar on it.</summary>
public class Notification : MonoBehaviour
{
    public UILabel? mLblTitle, mLblDescription;
    public UIButton? mBtn;
    public string mProductID = "";
    public notificationText? mText;
    /// <summary>Where the toast glides to, on real time.</summary>
    public Vector3 target;
    public float glideSpeed = 8f;

    public static string CurrentViewNameForTAnalytics => ViewMaster.ActiveViewManagerName switch
    {
        "UIHome" => "MAINMENU",
        "UICareer" => "PLAYERINFO",
        var v => v,
    };

    public void SetAlpha(float a)
    {
        if (mLblTitle is not null) mLblTitle.alpha = a;
        if (mLblDescription is not null) mLblDescription.alpha = a;
    }

    public void Airplane()
    {
        IServiceGameHub.Current.DesignEvents(CurrentViewNameForTAnalytics, "ScoreInfo", Master.Aircraft);
        Master.SelectedLevelName = "";
        // The hangar opens for browsing: no scenario rides along from before.
        Master.CurrentMngScenario = null;
        Master.Aircraft = mProductID;
        // Read before LoadView, while the menu holding the toast is still the active view.
        ViewManagerAirplane.SourceMenu = ViewMaster.ActiveViewManagerName;
        ViewMaster.ActiveViewMaster?.LoadView("UIAirplane");
    }

    protected virtual void Update()
    {
        var p = transform.localPosition;
        // Covers a fraction of the remaining distance each frame, so the glide slows as it
        // arrives: speed 8 and a 0.025 s frame give 0.2, a fifth of the way. The clamp keeps a
        // long frame from overshooting.
        if (p != target) transform.localPosition = Vector3.Lerp(p, target, Mathf.Clamp01(glideSpeed * Time.unscaledDeltaTime));
    }
}

/// <summary>A column of toasts that slide in one after another, each naming an aircraft and its next weapon set.</summary>
public class MngNotifications : MonoBehaviour
{
    /// <summary>Builds one toast under the manager; the scene supplies it.</summary>
    public Func<Transform, Notification>? mNotificationPrefab;
    /// <summary>
    /// Sets the pool size in Awake and the age limit in Spawn, so the two disagree if it changes
    /// after Awake.
    /// </summary>
    public int mSize = 3;
    public float mSpawnDelay = 1.5f, mNextSpawnDelay = 4f, mXMoveOffset = 360f, mYMoveOffset = 64f;

    public Notification[] maNotifications = [];
    /// <summary>
    /// Age of the toast in the same slot of maNotifications: 0 is free, 1 the newest, and each
    /// spawn adds one.
    /// </summary>
    public short[] maNotificationInSceneIndex = [];
    public Vector3 mStartPosition;
    public float mElapsedTime, mNextSpawn;
    public readonly List<notificationText> mNotificationsText = [];
    public readonly List<notificationText> mNotificationsTextUsed = [];

    protected virtual void Awake()
    {
        mStartPosition = new Vector3(-mXMoveOffset, 0f, 0f);
        maNotifications = new Notification[mSize];
        maNotificationInSceneIndex = new short[mSize];
        for (int i = 0; i < mSize; i++)
        {
            var n = mNotificationPrefab?.Invoke(transform);
            // One failed build empties both arrays, so later loops find no slots instead of null
            // ones.
            if (n is null) { maNotifications = []; maNotificationInSceneIndex = []; return; }
            n.transform.localPosition = n.target = mStartPosition;
            n.gameObject.SetActive(false);
            maNotifications[i] = n;
        }
    }

    protected virtual void OnEnable() => Init();

    public void Init()
    {
        mElapsedTime = 0f;
        mNextSpawn = mSpawnDelay;
        mNotificationsText.Clear();
        mNotificationsTextUsed.Clear();
        for (int i = 0; i < maNotifications.Length; i++)
        {
            Park(i);
        }
        foreach (var id in Master.ListAircrafts)
        {
            var level = MngAircraftLevel.Get(id);
            if (level is null || level.isMaxLevel) continue;
            var name = Master.Aircrafts.FirstOrDefault(a => a.ID == id)?.Name ?? id;
            // The text is fixed until the next Init: an aircraft with 1,000 of 1,500 points keeps
            // saying 500 while the manager stays enabled.
            var description = ViewManagerAirplane.aicraftWeaponUnlocked == id
                ? UILocalization.Get("NEW_WEAPONSET")
                : string.Format(Master.AppCulture, "{0:N0} {1}", level.PointsForNextLevel - level.currentPoints, UILocalization.Get("POINT_NEXT_WEAPONSET"));
            mNotificationsText.Add(new notificationText(id, name, description));
        }
    }

    /// <summary>
    /// Frees the slot but does not give the toast's text back; Spawn does that before calling it.
    /// </summary>
    void Park(int i)
    {
        var n = maNotifications[i];
        n.gameObject.SetActive(false);
        n.transform.localPosition = n.target = mStartPosition;
        maNotificationInSceneIndex[i] = 0;
    }

    protected virtual void Update()
    {
        mElapsedTime += Time.unscaledDeltaTime;
        if (mNextSpawn >= mElapsedTime) return;
        // Adding to the due time, not to the current time, keeps the rhythm: with the defaults,
        // spawns fall due at 1.5, 5.5 and 9.5 s.
        mNextSpawn += mNextSpawnDelay;
        Spawn();
    }

    public void Spawn()
    {
        int onScreen = maNotificationInSceneIndex.Count(i => i > 0);
        // With no unused text the column stands still until it is full. With mSize 3, two texts
        // stay up for good, while three go on rotating because the oldest gives its text back
        // below.
        if (mNotificationsText.Count == 0 && onScreen < mSize) return;
        for (int i = 0; i < maNotifications.Length; i++)
        {
            if (maNotificationInSceneIndex[i] == 0) continue;
            maNotificationInSceneIndex[i]++;
            var n = maNotifications[i];
            n.target += new Vector3(0f, mYMoveOffset, 0f);
            n.SetAlpha(1f / maNotificationInSceneIndex[i]);
            // With mSize 3 the ages 3, 2, 1 become 4, 3, 2; the 4 is parked, which opens the slot
            // for the new toast.
            if (maNotificationInSceneIndex[i] > mSize)
            {
                if (n.mText is not null && mNotificationsTextUsed.Remove(n.mText)) mNotificationsText.Add(n.mText);
                Park(i);
            }
        }
        int free = Array.IndexOf(maNotificationInSceneIndex, (short)0);
        // Reached when no toast grew old enough to leave, as when the pool holds fewer slots than
        // mSize.
        if (free < 0)
        {
            Debug.LogError("Increase mSize of MngNotifications!");
            return;
        }
        if (mNotificationsText.Count == 0) return;
        maNotificationInSceneIndex[free] = 1;
        var text = mNotificationsText[Random.Range(0, mNotificationsText.Count)];
        mNotificationsText.Remove(text);
        mNotificationsTextUsed.Add(text);
        var toast = maNotifications[free];
        toast.mText = text;
        toast.mProductID = text.id;
        if (toast.mLblTitle is not null) toast.mLblTitle.text = text.title;
        if (toast.mLblDescription is not null) toast.mLblDescription.text = text.description;
        toast.SetAlpha(1f);
        // The start lies mXMoveOffset to the left, so the newest toast comes to rest at x 0.
        toast.target = mStartPosition + new Vector3(mXMoveOffset, 0f, 0f);
        if (toast.mBtn is not null)
        {
            // Toasts are reused, so the handler of the previous text has to go first.
            toast.mBtn.onClick.Clear();
            if (Array.IndexOf(Master.ListAircrafts, text.id) >= 0) EventDelegate.Add(toast.mBtn.onClick, toast.Airplane);
        }
        toast.gameObject.SetActive(true);
    }

    // Back from the background, the toasts on screen sit at their place at once.
    protected virtual void OnApplicationFocus(bool focus)
    {
        if (!focus) return;
        foreach (var n in maNotifications)
            if (n.gameObject.activeSelf) n.transform.localPosition = n.target = new Vector3(0f, n.target.y, 0f);
    }
}
