using RotorMech.Engine;

namespace RotorMech.Game.Frontend;

/// <summary>Buttons that load a scene by its place in the build list, at once.</summary>
public sealed class SceneLoader : Behaviour
{
    public void LoadScene0() => SceneManager.LoadScene(0);
    public void LoadScene1() => SceneManager.LoadScene(1);
    public void LoadScene2() => SceneManager.LoadScene(2);
    public void LoadScene3() => SceneManager.LoadScene(3);
    public void LoadScene4() => SceneManager.LoadScene(4);
}
