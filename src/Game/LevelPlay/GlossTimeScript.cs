using Engine.Core;
using Engine.Rendering;

namespace Game.LevelPlay;

/// <summary>Moves a gloss across a material on real time.</summary>
public class GlossTimeScript : Behaviour
{
    public Material? glossMaterial;
    public float glossTime;

    protected override void Update()
    {
        glossTime += Time.unscaledDeltaTime * 0.02f;
        glossMaterial?.SetFloat("_GlossTime", glossTime);
        // the material sees the wrap on the next frame
        if (glossTime > 2.5f) glossTime = 0.95f;
    }
}
