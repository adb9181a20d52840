using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A chest that opens when the ghost enters it: the lid swings up, a coin flies out, and maybe a burst of rolling coins.</summary>
public class ChestController : Behaviour
{
    public const float LidOpenAngle = -60f;
    public const float LidOpenTime = 0.5f;

    [RuntimeState] public Possessable? pos;
    public bool makeCoinsExplosion;

    protected override void Start()
    {
        pos = GetComponent<Possessable>();
        pos?.onGetPossesed.AddListener(OpenChest);
    }

    public void OpenChest()
    {
        if (Transform.ChildCount == 0)
        {
            ReleaseCoins();
            return;
        }
        var lid = Transform.GetChild(0);
        World.Tweens.RotateLocal(lid, new System.Numerics.Vector3(LidOpenAngle, 0f, 0f), LidOpenTime, RotateMode.Fast)
            .OnComplete(ReleaseCoins);
    }

    private void ReleaseCoins()
    {
        var fx = GameManager.Existing?.fxManager;
        if (fx == null) return;
        fx.MakeCoinFromObject(Transform.Position + VectorX.Up);
        if (makeCoinsExplosion) fx.MakeCoinsPickableExplosion(Transform.Position);
    }
}
