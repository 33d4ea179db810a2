using Quillet.Platform;

namespace Quillet.Bridges;

/// <summary>Debug lines to the engine's log.</summary>
public static class LogUtil
{
    public static void Debug(string msg)
    {
        try
        {
            if (Engine.HasInstance) Engine.Instance.Log.Write(msg ?? "");
            else Console.Error.WriteLine(msg ?? "");
        }
        catch (Exception)
        {
            // logging never disturbs the game
        }
    }
}
