using Engine;

namespace Game.Editor;

/// <summary>The line a control shows under the pointer while it is hovered.</summary>
public sealed class Tooltip : Component
{
    public string text = "";
}
