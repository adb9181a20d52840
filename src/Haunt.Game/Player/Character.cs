using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// An older path walker: it only keeps its path fixed in the world (moved off the body at creation) and knows its
/// body; it never walks. Nothing else in the game uses it.
/// </summary>
public class Character : Behaviour
{
    public WaypointPath? selfPath;
    [RuntimeState] public BaseCharacter? selfCharacter;
    public bool followingPath;
    public float currentPathPosition;
    public float currentSpeed;
    public float topSpeed = 6f;
    [RuntimeState] public float currentVelocity;
    public float accelerationDamp = 0.5f;
    public float decelerationDamp = 0.3f;

    protected override void Awake()
    {
        var own = GetComponent<WaypointPath>();
        if (own != null)
        {
            var holder = World.CreateObject(GameObject.Name + " Path");
            holder.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            holder.Transform.LocalScale = Transform.LossyScale;
            var copy = holder.AddComponent<WaypointPath>();
            copy.waypoints = new List<Waypoint>(own.waypoints);
            copy.looped = own.looped;
            copy.width = own.width;
            copy.smooth = own.smooth;
            copy.resolution = own.resolution;
            World.Destroy(own);
            selfPath = copy;
        }
        selfCharacter = GetComponent<BaseCharacter>();
    }

    public void ActivatePath()
    {
    }
}
