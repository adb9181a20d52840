using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Switches the scene's possession outlines on or off.</summary>
public class OutlineManagement : Singleton<OutlineManagement>
{
    /// <summary>The scene's outline renderer; when unset, every outline renderer of the scene is switched.</summary>
    public OutlineRenderer? outliner;

    public void EnableOutline(bool setON)
    {
        if (outliner != null && !outliner.IsDestroyed)
        {
            outliner.enabled = setON;
            return;
        }
        foreach (var r in World.FindObjectsOfType<OutlineRenderer>(includeInactive: true)) r.enabled = setON;
    }
}
