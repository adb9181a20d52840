using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A walker that crosses its path from the first waypoint every time, and now and then sends another
/// object across instead of walking again (a car, a cart): with <see cref="thirdObjectChance"/> per end of
/// path, at most <see cref="maxNumOfSpawns"/> times. The walker starts again once the other object has
/// arrived; each copy stays where it arrived.
/// </summary>
public class SideToSidePatrol : CharacterPatrolController
{
    public bool combineWithThirdObject;
    public GameObject? thirdObject;
    public float thirdObjectChance = 0.25f;
    public float thirdObjectDuration = 3f;
    public float maxNumOfSpawns = 2f;
    public int currentThirdObjectSpawns;

    private Action? _startAfterCrossing;

    public override void StopPatrol()
    {
        isFirstPatrol = false;
        followingPath = false;
        SetWalking(false);
        currentPathPosition = 0f;
        if (combineWithThirdObject && thirdObject != null && selfPath != null && selfPath.waypoints.Count >= 2
            && World.Random.Value <= thirdObjectChance && currentThirdObjectSpawns < maxNumOfSpawns)
        {
            currentThirdObjectSpawns++;
            SendThirdObject();
            return;
        }
        StartPatrol();
    }

    private void SendThirdObject()
    {
        var path = selfPath!;
        var from = path.WaypointWorldPosition(0);
        var to = path.WaypointWorldPosition(1);
        var copy = World.Instantiate(thirdObject!, from, Transform.Rotation);
        World.Tweens.Move(copy.Transform, to, thirdObjectDuration).OnComplete(_startAfterCrossing ??= StartPatrol);
    }
}
