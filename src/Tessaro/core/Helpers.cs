/*
 * Invokes the given delegate synchronously on the calling thread, passing up to four values
 * through in order, so the callback has finished when the call returns and whatever it throws
 * reaches the caller.
 */
namespace Ovra;

/// <summary>Calls an optional callback only when one was given.</summary>
public static class Helpers
{
    public static void Callback(Action? action) => action?.Invoke();

    public static void CallbackWithValue<T1>(Action<T1>? action, T1 value1) => action?.Invoke(value1);

    public static void CallbackWithValue<T1, T2>(Action<T1, T2>? action, T1 value1, T2 value2) => action?.Invoke(value1, value2);

    public static void CallbackWithValue<T1, T2, T3>(Action<T1, T2, T3>? action, T1 value1, T2 value2, T3 value3) => action?.Invoke(value1, value2, value3);

    public static void CallbackWithValue<T1, T2, T3, T4>(Action<T1, T2, T3, T4>? action, T1 value1, T2 value2, T3 value3, T4 value4) => action?.Invoke(value1, value2, value3, value4);
}
