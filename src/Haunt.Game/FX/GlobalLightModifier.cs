using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A level's own brightness: at start it sets the gameplay scene's sun (<see cref="GameManager.globalLight"/>) to <see cref="intensity"/>.</summary>
public class GlobalLightModifier : Behaviour
{
    public float intensity;

    protected override void Start()
    {
        var sun = GameManager.Existing?.globalLight;
        if (sun != null) sun.intensity = intensity;
    }
}
