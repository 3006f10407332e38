/*
 * Moves a value from a start to an end over time and writes it to the object the tween sits on.
 * Each frame Update turns elapsed time into a signed step of a factor, then wraps, reflects or
 * ends it according to the style. Sample shapes that factor and hands it to OnUpdate, where the
 * generic layer blends from and to and assigns the result to value; the concrete kinds supply that
 * accessor and the blend. The sign of the rate holds the play direction, and clearing mStarted
 * makes the next Update reload the delay.
 */
namespace Brazenwings.Engine.UI;

/// <summary>
/// Base of the tweens: a factor 0..1 advanced over <see cref="duration"/> (real time unless
/// <see cref="ignoreTimeScale"/> is cleared) after <see cref="delay"/>, shaped by <see cref="method"/> or
/// <see cref="animationCurve"/>, played forward or in reverse, once, looping or ping-ponging.
/// A one-shot tween that reaches its end samples the end value, disables itself and runs
/// <see cref="onFinished"/> once with <see cref="current"/> set.
/// </summary>
public abstract class UITweener : MonoBehaviour
{
    public enum Method { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }
    public enum Style { Once, Loop, PingPong }
    public enum Direction { Reverse = -1, Toggle = 0, Forward = 1 }

    /// <summary>
    /// Set only while onFinished runs, so a callback shared by several tweens can tell which one
    /// ended.
    /// </summary>
    public static UITweener? current { get; private set; }

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public Func<float, float>? animationCurve;
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    public int tweenGroup;
    public readonly List<EventDelegate> onFinished = [];

    float mFactor;
    /// <summary>
    /// Factor change per second; a negative sign means reverse. It may be stale after duration
    /// changes, so read it through amountPerDelta.
    /// </summary>
    float mAmountPerDelta = 1000f;
    /// <summary>
    /// The duration the cached rate was computed for.
    /// </summary>
    float mDuration;
    float mDelayLeft;
    bool mStarted;

    public float amountPerDelta
    {
        get
        {
            // Recomputes the rate only when duration has changed and keeps the old sign, so a new
            // duration does not turn the tween round: 0.5 s gives 2 per second, or -2 in reverse.
            if (mDuration != duration)
            {
                mDuration = duration;
                mAmountPerDelta = MathF.Abs(duration > 0f ? 1f / duration : 1000f) * MathF.Sign(mAmountPerDelta);
            }
            return mAmountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = Mathf.Clamp01(value);
    }

    public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    protected virtual void Reset() { }

    protected virtual void Start() => Update();

    protected virtual void Update()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        // The first tick loads the delay and counts no time, so a tween without delay samples its
        // current factor before moving.
        if (!mStarted)
        {
            mStarted = true;
            mDelayLeft = delay;
            dt = 0f;
        }
        if (mDelayLeft > 0f)
        {
            mDelayLeft -= dt;
            if (mDelayLeft > 0f) return;
            // Time beyond the end of the delay goes into the tween: with 0.05 s left and a step of
            // 0.08 s, 0.03 s is played.
            dt = -mDelayLeft;
            mDelayLeft = 0f;
        }
        float apd = amountPerDelta;
        // A zero duration steps a whole unit whatever dt is, which ends a one-shot tween on this
        // tick.
        mFactor += duration == 0f ? (apd > 0f ? 1f : -1f) : apd * dt;

        if (style == Style.Loop)
        {
            // Floor rounds down for negatives too, so both directions wrap into range: 1.25
            // becomes 0.25 and -0.25 becomes 0.75.
            if (mFactor > 1f) mFactor -= MathF.Floor(mFactor);
            else if (mFactor < 0f) mFactor -= MathF.Floor(mFactor);
        }
        else if (style == Style.PingPong)
        {
            // Reflects the overshoot and flips the direction, so no time is lost at the turn: 1.2
            // becomes 0.8, and -0.2 becomes 0.2.
            if (mFactor > 1f) { mFactor = 1f - (mFactor - MathF.Floor(mFactor)); mAmountPerDelta = -mAmountPerDelta; }
            else if (mFactor < 0f) { mFactor = -mFactor; mFactor -= MathF.Floor(mFactor); mAmountPerDelta = -mAmountPerDelta; }
        }

        // The tests are strict: a factor landing exactly on 0 or 1 is sampled as an ordinary step,
        // and the tween finishes on the next tick.
        if (style == Style.Once && (duration == 0f || mFactor > 1f || mFactor < 0f))
        {
            mFactor = Mathf.Clamp01(mFactor);
            Sample(mFactor, true);
            // Disabled before the callbacks run, so a callback that calls Play finds the tween
            // stopped and restarts it, delay included.
            enabled = false;
            // Saved and restored in the finally block, so a tween finishing inside another's
            // callback, or a callback that throws, leaves current as it was.
            var previous = current;
            current = this;
            try { EventDelegate.Execute(onFinished); }
            finally { current = previous; }
        }
        else Sample(mFactor, false);
    }

    /// <summary>Applies the value at a factor, through the curve.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float val = Mathf.Clamp01(factor);
        // A curve replaces the method. Its result is not clamped, so it may overshoot the end
        // values.
        val = animationCurve?.Invoke(val) ?? method switch
        {
            Method.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - val)),
            Method.EaseOut => MathF.Sin(0.5f * MathF.PI * val),
            Method.EaseInOut => val - MathF.Sin(val * 2f * MathF.PI) / (2f * MathF.PI),
            Method.BounceIn => BounceLogic(val),
            Method.BounceOut => 1f - BounceLogic(1f - val),
            _ => val,
        };
        // Squares the eased value, or its distance from 1 for EaseOut: 0.5 becomes 0.25 or 0.75.
        // It follows method even when a curve supplied the value.
        if (steeperCurves && method is Method.EaseIn or Method.EaseOut) val = method == Method.EaseIn ? val * val : 1f - (1f - val) * (1f - val);
        OnUpdate(val, isFinished);
    }

    /// <summary>
    /// Four parabolas joined near 1: the first rises from 0, the others dip to 0.75, 0.9375 and
    /// 0.984375, and the last ends at 1.
    /// </summary>
    static float BounceLogic(float val)
    {
        if (val < 0.363636f) return 7.5685f * val * val;
        if (val < 0.727272f) { val -= 0.545454f; return 7.5625f * val * val + 0.75f; }
        if (val < 0.909090f) { val -= 0.818181f; return 7.5625f * val * val + 0.9375f; }
        val -= 0.9545454f;
        return 7.5625f * val * val + 0.984375f;
    }

    /// <summary>Plays towards the end (forward) or the start (reverse) from where the tween stands.</summary>
    public void Play(bool forward)
    {
        // Reading the property first refreshes the rate for the present duration; the sign is then
        // set from the argument.
        mAmountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
        if (!enabled)
        {
            enabled = true;
            // Only a stopped tween waits for its delay again; a running one just changes
            // direction.
            mStarted = false;
        }
        // Ticks at once, so the change shows without waiting for the next frame.
        Update();
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Back to the start of the direction it plays in, the start value applied.</summary>
    public void ResetToBeginning()
    {
        // The delay will count again, but enabled is left alone: a stopped tween shows its start
        // value and stays stopped.
        mStarted = false;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    public void Toggle()
    {
        // Turns round from anywhere above 0; at 0 it can only go forward. The delay is not
        // reloaded.
        if (mFactor > 0f) mAmountPerDelta = -amountPerDelta;
        else mAmountPerDelta = MathF.Abs(amountPerDelta);
        enabled = true;
    }

    public void AddOnFinished(Action callback) => EventDelegate.Add(onFinished, callback);
    public void RemoveOnFinished(Action callback) => EventDelegate.Remove(onFinished, callback);
    public void SetOnFinished(Action callback) => EventDelegate.Set(onFinished, callback);

    public abstract void SetStartToCurrentValue();
    public abstract void SetEndToCurrentValue();

    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>Adds (or reuses) a tween of a kind on an object and starts it forward from its start.</summary>
    public static T Begin<T>(GameObject go, float duration) where T : UITweener
    {
        // Reusing the component keeps its delay, method, curve and onFinished list; only the
        // fields set below are reset.
        var comp = go.GetComponent<T>() ?? go.AddComponent<T>();
        comp.mStarted = false;
        comp.duration = duration;
        comp.mFactor = 0f;
        // Must follow the duration assignment, since the getter derives the rate from it; Abs
        // drops a reverse direction left from earlier use.
        comp.mAmountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.enabled = true;
        return comp;
    }
}

/// <summary>A tween between two values of one kind; each kind says where its value lives and how to blend it.</summary>
public abstract class UITweener<T> : UITweener
{
    public T from, to;

    /// <summary>
    /// Both ends start at the kind's resting value, so a tween with no targets set writes that
    /// value.
    /// </summary>
    protected UITweener(T rest) { from = rest; to = rest; }

    public abstract T value { get; set; }

    protected abstract T Lerp(T a, T b, float factor);

    protected override void OnUpdate(float factor, bool isFinished) => value = Lerp(from, to, factor);
    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    /// <summary>Starts a tween of the kind from the current value to <paramref name="target"/>; no time jumps there.</summary>
    protected static TTween Begin<TTween>(GameObject go, float duration, T target) where TTween : UITweener<T>
    {
        var t = Begin<TTween>(go, duration);
        // Read before any sample is applied, so a tween interrupted midway continues from where
        // the object stands.
        t.from = t.value;
        t.to = target;
        // Applies the target immediately instead of waiting for a tick. Sample does not run
        // onFinished, so no callback fires on this path.
        if (duration <= 0f) { t.Sample(1f, true); t.enabled = false; }
        return t;
    }
}

public class TweenPosition : UITweener<Vector3>
{
    public TweenPosition() : base(Vector3.zero) { }

    public override Vector3 value
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }

    /// <summary>
    /// Not clamped, so a curve value of 1.1 between 0 and 10 gives 11.
    /// </summary>
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float factor) => a * (1f - factor) + b * factor;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos) => Begin<TweenPosition>(go, duration, pos);
}

public class TweenScale : UITweener<Vector3>
{
    public TweenScale() : base(Vector3.one) { }

    public override Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float factor) => a * (1f - factor) + b * factor;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale) => Begin<TweenScale>(go, duration, scale);
}

/// <summary>Fades the widget or the panel on the same object.</summary>
public class TweenAlpha : UITweener<float>
{
    public TweenAlpha() : base(1f) { }

    public override float value
    {
        get
        {
            var w = GetComponent<UIWidget>();
            // A widget takes precedence over a panel on the same object; with neither, the value
            // reads as 1 and writes do nothing.
            if (w is not null) return w.alpha;
            return GetComponent<UIPanel>()?.alpha ?? 1f;
        }
        set
        {
            var w = GetComponent<UIWidget>();
            if (w is not null) { w.alpha = value; return; }
            var p = GetComponent<UIPanel>();
            if (p is not null) p.alpha = value;
        }
    }

    protected override float Lerp(float a, float b, float factor) => Mathf.LerpUnclamped(a, b, factor);

    public static TweenAlpha Begin(GameObject go, float duration, float alpha) => Begin<TweenAlpha>(go, duration, alpha);
}

public class TweenColor : UITweener<Color>
{
    public TweenColor() : base(Color.white) { }

    public override Color value
    {
        // Without a widget the colour reads as white and the setter does nothing.
        get => GetComponent<UIWidget>()?.color ?? Color.white;
        set { var w = GetComponent<UIWidget>(); if (w is not null) w.color = value; }
    }

    protected override Color Lerp(Color a, Color b, float factor) => Color.LerpUnclamped(a, b, factor);

    public static TweenColor Begin(GameObject go, float duration, Color color) => Begin<TweenColor>(go, duration, color);
}

/// <summary>Rotates through Euler angles in degrees (so a turn of 360 or more spins fully).</summary>
public class TweenRotation : UITweener<Vector3>
{
    public TweenRotation() : base(Vector3.zero) { }

    public override Vector3 value
    {
        get => transform.localEulerAngles;
        set => transform.localEulerAngles = value;
    }

    /// <summary>
    /// Blends each angle as a plain number, not along the shortest arc: 350 to 10 passes through
    /// 180 at the halfway point.
    /// </summary>
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float factor) => a * (1f - factor) + b * factor;

    public static TweenRotation Begin(GameObject go, float duration, Vector3 euler) => Begin<TweenRotation>(go, duration, euler);
}
