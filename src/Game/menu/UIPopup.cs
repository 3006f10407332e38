using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The modal popup drawn over the current view: grows and fades in when shown, shrinks and fades out
/// when a button closes it, and runs the chosen action only after the closing animation. A press during
/// the closing animation is ignored, so an action never runs twice.
/// </summary>
public class UIPopup : ViewManagerBase
{
    static UIPopup? instance;

    /// <summary>The scene's popup, or null when the scene has none (or it went with its scene).</summary>
    public static UIPopup? Instance
    {
        get => instance == null ? null : instance;
        private set => instance = value;
    }

    public UILabel? m_titleLabel, m_messageLabel;
    public GameObject? m_1ButtonConfig, m_1ButtonConfigGraphics;
    public UILabel? m_confirmLabel1;
    public GameObject? m_2ButtonsConfig, m_2ButtonsConfigGraphics;
    public UILabel? m_confirmLabel2, m_cancelLabel2;
    public GameObject? m_bgBlur, m_bgForSlowDevices;
    public Action? BGActivationFunc, BGDeactivationFunc;
    public GameObject? m_graphicContainer;
    public TweenScale? m_popupScaleTweener;
    public TweenAlpha? m_popupAlphaTweener;
    public Action? ConfirmCallback, CancelCallback;
    public bool m_closeOnBGClick = true;
    /// <summary>The cancel button makes a lasting choice: only the button answers, not the back key or the background. Init clears it.</summary>
    public bool m_cancelIsChoice;

    public readonly Action OnFinishConfirmHide;
    public readonly Action OnFinishCancelHide;

    bool closing;

    public UIPopup()
    {
        Instance = this;
        OnFinishConfirmHide = () => FinishHide(ConfirmCallback, OnFinishConfirmHide!);
        OnFinishCancelHide = () => FinishHide(CancelCallback, OnFinishCancelHide!);
    }

    public bool isShowed => gameObject.activeSelf;

    static UIBlur? CameraBlur() => Camera.main is { } cam ? cam.GetComponent<UIBlur>() : null;

    public void Init(string title, string message, string confirmLabel, string cancelLabel,
        Action? OnConfirmClick, Action? OnCancelClick, bool closeOnBGClick)
    {
        ConfirmCallback = OnConfirmClick;
        CancelCallback = OnCancelClick;
        // A popup with neither a blur object nor a blurring camera keeps the plain backdrop at any level.
        if (QualitySet.PopupBGEffectLevel == QualitySet.QualityLevel.HIGH && (m_bgBlur is not null || CameraBlur() is not null))
        {
            BGActivationFunc = () => { m_bgBlur?.SetActive(true); CameraBlur()?.StartEffect(); };
            BGDeactivationFunc = () => { m_bgBlur?.SetActive(false); CameraBlur()?.StopEffect(); };
            m_bgForSlowDevices?.SetActive(false);
        }
        else
        {
            BGActivationFunc = () => m_bgForSlowDevices?.SetActive(true);
            BGDeactivationFunc = () => m_bgForSlowDevices?.SetActive(false);
        }
        if (m_titleLabel is not null) m_titleLabel.text = title ?? "";
        bool oneButton = string.IsNullOrEmpty(cancelLabel);
        m_1ButtonConfig?.SetActive(oneButton);
        m_1ButtonConfigGraphics?.SetActive(oneButton);
        m_2ButtonsConfig?.SetActive(!oneButton);
        m_2ButtonsConfigGraphics?.SetActive(!oneButton);
        if (oneButton)
        {
            if (m_confirmLabel1 is not null) m_confirmLabel1.text = confirmLabel ?? "";
        }
        else
        {
            if (m_confirmLabel2 is not null) m_confirmLabel2.text = confirmLabel ?? "";
            if (m_cancelLabel2 is not null) m_cancelLabel2.text = cancelLabel;
        }
        if (m_messageLabel is not null)
        {
            m_messageLabel.text = message ?? "";
            m_messageLabel.gameObject.SetActive(!string.IsNullOrEmpty(message));
        }
        m_closeOnBGClick = closeOnBGClick || !oneButton;
        m_cancelIsChoice = false;
    }

    public void Show()
    {
        closing = false;
        BGActivationFunc?.Invoke();
        gameObject.SetActive(true);
        if (m_graphicContainer is not null) m_graphicContainer.layer = 5;
        var target = m_popupScaleTweener?.gameObject ?? m_graphicContainer ?? gameObject;
        target.transform.localScale = Vector3.zero;
        PlayOpening(m_popupScaleTweener);
        PlayOpening(m_popupAlphaTweener);
    }

    static void PlayOpening(UITweener? tween)
    {
        if (tween is null) return;
        // From the closed end, whatever the last close left: a close leaves the tween reversed, and
        // resetting it "to its beginning" would then start it fully open and skip the animation.
        tween.tweenFactor = 0f;
        tween.Sample(0f, false);
        tween.PlayForward();
    }

    public void OnConfirmButtonPressed() => Close(OnFinishConfirmHide);

    public void OnCancelButtonPressed()
    {
        if (!m_closeOnBGClick) return;
        Close(OnFinishCancelHide);
    }

    /// <summary>The back key and a tap on the background: a cancel, unless the cancel is a lasting choice.</summary>
    public void OnBackgroundOrBackKey()
    {
        if (m_cancelIsChoice) return;
        OnCancelButtonPressed();
    }

    void Close(Action onFinished)
    {
        if (closing || !isShowed) return;
        closing = true;
        if (m_popupScaleTweener is null)
        {
            onFinished();
            return;
        }
        m_popupScaleTweener.AddOnFinished(onFinished);
        m_popupScaleTweener.transform.localScale = Vector3.one;
        m_popupScaleTweener.PlayReverse();
        m_popupAlphaTweener?.PlayReverse();
    }

    void FinishHide(Action? callback, Action self)
    {
        if (m_popupScaleTweener is not null && m_popupScaleTweener.direction != UITweener.Direction.Reverse) return;
        m_bgBlur?.SetActive(false);
        CameraBlur()?.StopEffect();
        BGDeactivationFunc?.Invoke();
        gameObject.SetActive(false);
        m_popupScaleTweener?.RemoveOnFinished(self);
        closing = false;
        callback?.Invoke();
    }

    /// <summary>Closes at once without running either action.</summary>
    public void Hide()
    {
        BGDeactivationFunc?.Invoke();
        gameObject.SetActive(false);
        closing = false;
        if (m_popupScaleTweener is not null)
        {
            m_popupScaleTweener.transform.localScale = Vector3.one;
            m_popupScaleTweener.onFinished.Clear();
            m_popupScaleTweener.PlayReverse();
        }
        m_popupAlphaTweener?.PlayReverse();
    }
}
