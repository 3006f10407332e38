namespace Brazenwings.Game;

/// <summary>
/// A value holder that converts to and from the value it holds. The plain kind only stores; the
/// change-raising kinds (input, level, state) derive from it and tell their owner's listeners.
/// <see cref="Value"/> is not virtual: a derived kind hides it, so the held value is only ever written
/// through <see cref="SetValue"/>, which the derived kinds override. A change made through a base-typed
/// reference therefore still notifies.
/// </summary>
public class ObservableProperty<T>
{
    protected T _value;

    public ObservableProperty(T i_Value)
    {
        _value = i_Value;
    }

    public T Value
    {
        get => _value;
        set => SetValue(value);
    }

    /// <summary>The one way to change the held value.</summary>
    protected virtual void SetValue(T value) => _value = value;

    public static implicit operator T(ObservableProperty<T> property) => property._value;

    public static implicit operator ObservableProperty<T>(T value) => new(value);

    public override string ToString() => _value?.ToString() ?? "";
}

/// <summary>
/// Base of the change-raising kinds: a write that changes the value stores it and, when the owner's
/// active instance exists and has listeners, raises the owner's update event.
/// </summary>
public abstract class ChangeRaisingProperty<T> : ObservableProperty<T>
{
    protected ChangeRaisingProperty(T i_Value) : base(i_Value) { }

    protected sealed override void SetValue(T value)
    {
        // An absent held value always counts as a change.
        if (_value is not null && EqualityComparer<T>.Default.Equals(_value, value)) return;
        _value = value;
        RaiseOwnerEvent();
    }

    /// <summary>Raises the owner's update event when the owner's active instance has listeners.</summary>
    protected abstract void RaiseOwnerEvent();
}
