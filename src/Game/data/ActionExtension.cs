namespace Brazenwings.Game;

/// <summary>Calls a callback only when it is set, so callers need no test for an absent one.</summary>
public static class ActionExtension
{
    public static void InvokeSafe(this Action? callback)
    {
        callback?.Invoke();
    }

    public static void InvokeSafe<T1>(this Action<T1>? callback, T1 arg1)
    {
        callback?.Invoke(arg1);
    }

    public static void InvokeSafe<T1, T2>(this Action<T1, T2>? callback, T1 arg1, T2 arg2)
    {
        callback?.Invoke(arg1, arg2);
    }

    public static void InvokeSafe<T1, T2, T3>(this Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3)
    {
        callback?.Invoke(arg1, arg2, arg3);
    }
}

/// <summary>The same contract as <see cref="ActionExtension"/>, in the form the backend code uses.</summary>
public static class AppUtils
{
    public static void Raise(Action? callback)
    {
        callback?.Invoke();
    }

    public static void Raise<T1>(Action<T1>? callback, T1 arg1)
    {
        callback?.Invoke(arg1);
    }

    public static void Raise<T1, T2>(Action<T1, T2>? callback, T1 arg1, T2 arg2)
    {
        callback?.Invoke(arg1, arg2);
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3)
    {
        callback?.Invoke(arg1, arg2, arg3);
    }
}
