using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A drum of something that should not be shaken: it explodes when a blast reaches it (so barrels set each other
/// off in a chain) or when a level event says so. Its own blast goes off one unit above it.
/// </summary>
public class ExplosiveBarrel : Behaviour
{
    public void Explode()
    {
        // Two blasts reaching it in one step must not blow it up twice.
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        var gm = GameManager.Existing;
        gm?.fxManager?.MakeExplosion(Transform.Position + VectorX.Up);
        GameTool.PlayHaptic(HapticType.MediumImpact);
        gm?.currentMainCharacter?.DisablePosesssionDotline();
    }
}
