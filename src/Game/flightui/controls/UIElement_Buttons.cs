using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>The catapult-launch button the screen manager shows while the aircraft waits on the catapult.</summary>
public class UIElement_AircraftInput_Button_Launch : UIElement_Button
{
    /// <summary>Launches only from the catapult's ready state, as the hub's own launch does.</summary>
    public override void OnButtonClick() => Hub?.SetLancio();
}

/// <summary>The landing-gear group of the flight page: the gear button and its state pictures; fades when idle.</summary>
public class UIElement_AircraftInput_Gear : UIElement
{
    public UIButton? m_GearButton, m_BrakesButton;
    public UITexture? m_GearBackground, m_GearStateImage;
    public Texture2D? m_BackgroundDownTexture, m_BackgroundUpTexture, m_Gear0Texture, m_Gear1Texture, m_Gear2Texture;
    public readonly List<UIWidget> m_TexturePool = [];
    public bool Flag_Condition;
    EventDelegate? m_Click;
    InputManager? m_Subscribed;

    public UIButton? Button => m_GearButton;

    void Awake()
    {
        SetBackgroundGraphics();
        GetTexturePool(gameObject);
    }

    void OnEnable() => BindEvents();
    void OnDisable() => UnbindEvents();

    public void BindEvents()
    {
        if (m_GearButton is not null)
        {
            m_Click ??= new EventDelegate(OnGearButtonClick);
            if (!m_GearButton.onClick.Contains(m_Click)) m_GearButton.onClick.Add(m_Click);
        }
        if (Hub is { } hub) { hub.onInputUpdateEvent += OnInputStateUpdate; m_Subscribed = hub; }
        UpdateImageStatus();
        SetBackgroundGraphics();
    }

    public void UnbindEvents()
    {
        if (m_Click is not null) m_GearButton?.onClick.Remove(m_Click);
        if (m_Subscribed is not null) m_Subscribed.onInputUpdateEvent -= OnInputStateUpdate;
        m_Subscribed = null;
    }

    /// <summary>Every texture and sprite of the group, for the fade.</summary>
    public void GetTexturePool(GameObject i_Target)
    {
        foreach (var w in i_Target.GetComponents<UIWidget>())
            if (w is UITexture or UISprite) m_TexturePool.Add(w);
        for (int i = 0; i < i_Target.transform.childCount; i++) GetTexturePool(i_Target.transform.GetChild(i).gameObject);
    }

    public void SetBackgroundGraphics()
    {
        if (m_GearBackground is null || Hub is not { } hub) return;
        m_GearBackground.mainTexture = hub.StatoLandingGear.Value is eGearState.UP or eGearState.TOUP ? m_BackgroundUpTexture : m_BackgroundDownTexture;
    }

    public void UpdateImageStatus()
    {
        if (m_GearStateImage is null || Hub is not { } hub) return;
        m_GearStateImage.mainTexture = hub.StatoLandingGear.Value switch
        {
            eGearState.TODOWN or eGearState.TOUP => m_Gear1Texture,
            eGearState.DOWN => m_Gear2Texture,
            _ => m_Gear0Texture,
        };
    }

    public void OnGearButtonClick()
    {
        if (ActiveAircraft is not { Stato: eAereoState.INVOLO } || Hub is not { } hub) return;
        hub.ToggleLandingGear();
        UpdateImageStatus();
        SetBackgroundGraphics();
    }

    public void OnInputStateUpdate()
    {
        UpdateImageStatus();
        SetBackgroundGraphics();
    }

    void Update()
    {
        // Recomputed every frame: a released button lets the group fade again.
        Flag_Condition = m_BrakesButton is not null && IsHeld(m_BrakesButton);
        if (m_GearButton is not null) Flag_Condition = Flag_Condition || IsHeld(m_GearButton);
        float target = Flag_Condition ? 1f : m_ForcedOpacity >= 0f ? m_ForcedOpacity : 0.25f;
        SetAlpha(target);
    }

    static bool IsHeld(UIButton b) => b.state == UIButtonColor.State.Pressed || UICamera.IsPressed(b.gameObject);

    public void SetAlpha(float i_Alpha)
    {
        float k = Mathf.Clamp(4f * Time.deltaTime, 0f, 1f);
        for (int i = 0; i < m_TexturePool.Count; i++)
        {
            var w = m_TexturePool[i];
            if (w is null || !w) continue;
            w.alpha += (i_Alpha - w.alpha) * k;
        }
    }
}

/// <summary>Shared gate of the weapons page's buttons: only in flight, and checked only in combat mode and not paused.</summary>
public abstract class UIElement_AircraftInput_WeaponButton : UIElement
{
    public UIButton? m_Button;

    protected bool ButtonPressed => m_Button is not null && IsHeld(m_Button);

    static bool IsHeld(UIButton b) => b.state == UIButtonColor.State.Pressed || UICamera.IsPressed(b.gameObject);

    void Awake() => m_Button ??= GetComponent<UIButton>();

    void Update()
    {
        if (ActiveAircraft is not { } aircraft) return;
        if (aircraft.Stato != eAereoState.INVOLO)
        {
            OnLeftFlight();
            return;
        }
        var level = ActiveLevel;
        if (!Master.Paused && level is not null && level.CombactMode.Value) Check();
        AfterCheck();
    }

    protected abstract void Check();
    protected virtual void AfterCheck() { }
    protected virtual void OnLeftFlight() { }
}

/// <summary>Fire: from the first frame the button or key is down until neither holds it.</summary>
public class UIElement_AircraftInput_Button_Shoot : UIElement_AircraftInput_WeaponButton
{
    public bool m_bIsFiring;

    protected override void Check() => CheckFire();

    // Leaving flight (a touchdown, the catapult) ends the fire rather than leaving the trigger down.
    protected override void OnLeftFlight() => EndFire();

    public void CheckFire()
    {
        // A weapon change with the trigger held stops the weapon that was firing; the next one waits for a new press.
        if (m_bIsFiring && firingWeapon != ActiveLevel?.ActiveAircraftWeapon) EndFire();
        if (ButtonPressed || Player.GetButtonDown(InputActions.FIRE)) StartFire();
        else if (Player.GetButtonUp(InputActions.FIRE) || !Player.GetButton(InputActions.FIRE)) EndFire();
    }

    AircraftWeapon? firingWeapon;

    public void StartFire()
    {
        if (m_bIsFiring || ActiveLevel?.ActiveAircraftWeapon is not { } weapon || !weapon) return;
        m_bIsFiring = true;
        firingWeapon = weapon;
        weapon.FireStart();
    }

    public void EndFire()
    {
        if (!m_bIsFiring) return;
        // The weapon that started the fire ends it, even when another has been chosen since.
        if (firingWeapon is { } weapon && weapon) weapon.FireEnd();
        firingWeapon = null;
        m_bIsFiring = false;
    }
}

/// <summary>Flares: one salvo per press of the button and one per press of the key.</summary>
public class UIElement_AircraftInput_Button_Flares : UIElement_AircraftInput_WeaponButton
{
    public bool m_LastButtonState;

    protected override void Check() => CheckFlares();
    protected override void AfterCheck() => m_LastButtonState = ButtonPressed;

    public void CheckFlares()
    {
        if (ButtonPressed && !m_LastButtonState) FireFlares();
        if (Player.GetButtonDown(InputActions.FLARE)) FireFlares();
    }

    public void FireFlares()
    {
        if (ActiveLevel?.ActiveAircraftFlares is { } flares && flares) flares.FireStart();
    }
}

/// <summary>Weapon change: the next weapon with ammunition, per press of the button or the key.</summary>
public class UIElement_AircraftInput_Button_ChangeWeapons : UIElement_AircraftInput_WeaponButton
{
    public bool m_LastButtonState;

    protected override void Check() => CheckWeaponsChange();
    protected override void AfterCheck() => m_LastButtonState = ButtonPressed;

    public void CheckWeaponsChange()
    {
        if (ButtonPressed && !m_LastButtonState) ChangeWeapons();
        if (Player.GetButtonDown(InputActions.CHANGE_WEAPON)) ChangeWeapons();
    }

    public void ChangeWeapons() => ActiveLevel?.SwitchWeapon();
}

/// <summary>The selected weapon's picture, kind tint and ammunition.</summary>
public class UIElement_AircraftInput_CurrentWeapon : UIElement
{
    public UIWidget? m_WeaponType;
    public UITexture? m_WeaponTexture;
    public UILabel? m_AmmoLabel;
    public UILabel? m_NameLabel;
    public Color m_AirWeaponColor = Color.white, m_GroundWeaponColor = Color.white;
    Level? m_Subscribed;

    void OnEnable() => BindEvents();
    void OnDisable() => UnbindEvents();

    public void BindEvents()
    {
        if (ActiveLevel is { } level) { level.onWeaponSetEvent += HandleWeaponSet; m_Subscribed = level; }
        SetWeaponLayout();
    }

    public void UnbindEvents()
    {
        if (m_Subscribed is not null) m_Subscribed.onWeaponSetEvent -= HandleWeaponSet;
        m_Subscribed = null;
    }

    public void HandleWeaponSet() => SetWeaponLayout();

    public void SetWeaponLayout()
    {
        var weapon = ActiveLevel?.ActiveAircraftWeapon;
        if (weapon is not null && !weapon) weapon = null;
        if (m_WeaponTexture is not null) m_WeaponTexture.mainTexture = weapon?.WeaponTexture;
        if (m_WeaponType is not null)
            m_WeaponType.color = weapon is null || weapon.gameObject.name == Level.DefaultWeaponName ? new Color(0f, 0f, 0f, 0f)
                : weapon.AirEnabled ? m_AirWeaponColor : m_GroundWeaponColor;
        if (m_AmmoLabel is not null) m_AmmoLabel.text = weapon?.GetAmmoText() ?? "";
        if (m_NameLabel is not null) m_NameLabel.text = weapon is null ? "" : weapon.WeaponName;
    }
}
