using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.LevelPlay;

/// <summary>Lays a canvas out at the screen's own size.</summary>
public class SetCanvasSize : Behaviour
{
    public CanvasScaler? CanvasScalar;

    protected override void Start()
    {
        if (CanvasScalar != null) CanvasScalar.referenceResolution = new Vector2(Screen.width, Screen.height);
    }
}
