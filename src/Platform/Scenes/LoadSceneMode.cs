namespace Platform.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene (but the objects kept across loads) first.</summary>
    Single,
    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}
