namespace Quorvel.Client;

public sealed partial class Game
{
    /// <summary>The script environment; none before the scripts start and after <see cref="DisposeLuaEnv"/>.</summary>
    public static object? currentLuaEnv;

    /// <summary>Creates the script environment and runs the entry module.</summary>
    public static void initLua()
    {
        GLog.Info("Game.initLua: the script environment is not part of this build yet");
    }

    static void TickLua() { }

    /// <summary>Releases the script environment.</summary>
    public static void DisposeLuaEnv() => currentLuaEnv = null;
}
