namespace Brazenwings.Engine.UI;

/// <summary>Runs the toolkit's per-frame work from the engine loop: anchors, then input events.</summary>
public static class UISystem
{
    static bool installed;

    /// <summary>Volume of the toolkit's own sounds, 0 to 1 (the game's sound switch sets it).</summary>
    public static float soundVolume = 1f;

    /// <summary>Plays a widget sound once at the listener, scaled by <see cref="soundVolume"/>; silent below 1 %.</summary>
    public static AudioSource? PlaySound(AudioClip? clip, float volume = 1f)
    {
        if (clip is null || soundVolume * volume < 0.01f) return null;
        var listener = AudioListener.Active;
        if (listener is null || !listener) return null;
        var source = listener.GetComponent<AudioSource>() ?? listener.gameObject.AddComponent<AudioSource>();
        source.PlayOneShot(clip, volume * soundVolume);
        return source;
    }
    static readonly List<UIWidget> Anchored = [];
    static readonly Comparison<UIWidget> ByDepthInTree = (a, b) => DepthInTree(a.transform).CompareTo(DepthInTree(b.transform));

    static int DepthInTree(Transform t)
    {
        int n = 0;
        for (var c = t.parent; c is not null; c = c.parent) n++;
        return n;
    }

    public static void EnsureInstalled()
    {
        if (installed) return;
        installed = true;
        InstallHooks();
    }

    static void InstallHooks()
    {
        EngineLoop.BeforeFrame += BeforeFrame;
        EngineLoop.ResetHooks += ResetState;
    }

    /// <summary>Forgets input state and drops queued immediate-mode draws (engine reset between tests).</summary>
    static void ResetState()
    {
        soundVolume = 1f;
        UICamera.Reset();
        GUI.Clear();
        UIWidget.activeWidgets.Clear();
        UICollider.activeColliders.Clear();
        UIRoot.list.Clear();
        UIPanel.list.Clear();
        UIToggle.list.Clear();
        UIKeyNavigation.list.Clear();
        UIScrollView.list.Clear();
    }

    /// <summary>Input and events of one frame (before the updates).</summary>
    public static void BeforeFrame()
    {
        // Immediate-mode calls belong to the frame that made them; a headless run never paints them.
        GUI.Clear();
        Layout();
        UICamera.ProcessInput();
    }

    /// <summary>Evaluates anchors, parents before children, so that chained anchors settle in one pass.</summary>
    public static void Layout()
    {
        Anchored.Clear();
        foreach (var w in UIWidget.activeWidgets)
            if (w.isAnchored && (w.updateAnchors == UIWidget.AnchorUpdate.OnUpdate || w.anchorsDirty)) Anchored.Add(w);
        if (Anchored.Count == 0) return;
        Anchored.Sort(ByDepthInTree);
        foreach (var w in Anchored) UILayout.UpdateAnchors(w);
    }
}
