using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Sits on a robot: the first time one of the listed colliders touches it, the robot blows up. A bonus robot bursts
/// into coins the ghost can pick up and is gone; any other is killed in a small explosion.
/// </summary>
public class DieOnTouch : Behaviour
{
    /// <summary>The colliders that kill it.</summary>
    public List<Collider> deadlyColliderList = new();

    [RuntimeState] public bool alreadyDead;

    /// <summary>Bursts into pickable coins instead of dying where it stands.</summary>
    public bool bonusDeath;

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.Collider);

    private void Touched(Collider other)
    {
        if (alreadyDead || !deadlyColliderList.Contains(other)) return;
        alreadyDead = true;
        Die();
    }

    public void Die()
    {
        var fx = GameManager.Existing?.fxManager;
        if (bonusDeath)
        {
            fx?.MakeCoinsPickableExplosion(Transform.Position);
            GameObject.SetActive(false);
            return;
        }
        fx?.MakeLittleExplosion(Transform.Position);
        GetComponent<RobotCharacter>()?.GetKilled();
    }
}
