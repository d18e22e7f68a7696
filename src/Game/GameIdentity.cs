using Engine.Core;

namespace Game;

/// <summary>Who the game is to the device: its identifier, name, version and the variable that moves its
/// data folder. The boot code gives them to every runtime that runs the game.</summary>
public static class GameIdentity
{
    public const string Identifier = "studio.strikeforce.commando";
    public const string ProductName = "Strike Force Commando";
    public const string Version = "1.2";
    /// <summary>Names a data folder to use instead of the per-user one.</summary>
    public const string DataDirectoryVariable = "STRIKEFORCE_DATA_DIR";

    /// <summary>$STRIKEFORCE_DATA_DIR, else $XDG_DATA_HOME or ~/.local/share, then the identifier.</summary>
    public static string DefaultDataDirectory() => AppInfo.DefaultDataDirectory(Identifier, DataDirectoryVariable);

    public static void Apply(AppInfo app)
    {
        app.Identifier = Identifier;
        app.ProductName = ProductName;
        app.Version = Version;
    }
}
