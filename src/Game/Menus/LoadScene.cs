using Racing.Engine;

namespace Racing.Game.Menus;

/// <summary>A button that loads a scene by build index at once; the index is fixed per button in the scene.</summary>
public sealed class LoadScene : Component
{
    public void Loading(int sceneIndex) => Runtime.Scenes.LoadScene(sceneIndex);
}
