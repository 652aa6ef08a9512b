namespace Polo.Engine;

/// <summary>Scene loads on the running device.</summary>
public static class SceneControl
{
    public static void LoadScene(int index) => Device.Current.Scenes.LoadScene(index);
    public static int ActiveSceneIndex => Device.Current.Scenes.ActiveSceneIndex;
}
