using System.Numerics;
using Engine.Core;

namespace Game.LevelPlay;

/// <summary>Reloads the scene that is running.</summary>
public sealed class Reload : Behaviour
{
    public void ReloadLevel() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
}
