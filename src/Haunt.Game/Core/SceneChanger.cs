using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Loads a scene by build index: at once from a button or event, or by itself after a delay.</summary>
public class SceneChanger : Behaviour
{
    /// <summary>When 0 or more, this scene is loaded by itself that many seconds after start.</summary>
    public int autoLoadScene = -1;
    public float autoLoadDelay = 1f;

    protected override void Start()
    {
        if (autoLoadScene >= 0) StartRoutine(LoadLater());
    }

    private IEnumerator LoadLater()
    {
        yield return new WaitForSeconds(autoLoadDelay);
        LoadScene(autoLoadScene);
    }

    public void LoadScene(int buildIndex) => World.Scenes.LoadScene(buildIndex);
}
