namespace Kestova.Engine.Core;

/// <summary>Runs a hook so that an exception is logged with its object and the frame goes on.</summary>
internal static class Guard
{
    public static void Run<T>(T target, string hook, Action<T> action)
        where T : Component
    {
        try
        {
            action(target);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{hook} of {target}");
        }
    }

    /// <summary>The same with an argument, so that a hook handed a value needs no closure.</summary>
    public static void Run<T, TArg>(T target, string hook, TArg arg, Action<T, TArg> action)
        where T : Component
    {
        try
        {
            action(target, arg);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{hook} of {target}");
        }
    }

    public static void Run(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, what);
        }
    }
}
