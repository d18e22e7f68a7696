using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using Kits;

namespace Game.Editor;

/// <summary>The line a control shows under the pointer while it is hovered.</summary>
public sealed class Tooltip : Component
{
    public string text = "";
}
