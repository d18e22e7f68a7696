namespace Engine.Core;

public readonly record struct Scene(int buildIndex, string name);

/// <summary>Scene loading as game code calls it; loads happen at the end of the frame.</summary>
public static class SceneManager
{
    public static void LoadScene(int buildIndex) => Runtime.Current.LoadScene(buildIndex);
    public static Scene GetActiveScene()
    {
        var rt = Runtime.Current;
        return new Scene(rt.ActiveSceneIndex, rt.Scenes.NameOf(rt.ActiveSceneIndex));
    }
}
