namespace Skyhook.Game.Foundation;

/// <summary>
/// A scene chosen when authoring. <see cref="SceneAsset"/> is for authoring tools only; the game
/// uses <see cref="SceneName"/>, and the field reads as that name wherever a scene name is expected.
/// </summary>
[Serializable]
public struct SceneField
{
    public object? SceneAsset;
    public string SceneName;

    public SceneField(string sceneName)
    {
        SceneAsset = null;
        SceneName = sceneName;
    }

    public static implicit operator string(SceneField field) => field.SceneName ?? "";

    public override readonly string ToString() => SceneName ?? "";
}
