namespace Util;

/// <summary>The only thing in the first scene: it loads the game scene at once.</summary>
public sealed class Loader : Component
{
    public const int GameSceneIndex = 1;

    public override void Awake() => SceneManager.LoadSceneByIndex(GameSceneIndex);
}
