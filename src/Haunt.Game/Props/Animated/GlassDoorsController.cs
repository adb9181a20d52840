using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A pair of sliding glass doors that part for the ghost (or for <see cref="openingCollider"/>) and close behind it,
/// a quarter second each way. A door caught mid-slide turns back at once. While <see cref="forceClosed"/> is set
/// (<see cref="SetClosedState"/>), passers-by change nothing; setting it does not move the doors.
/// </summary>
public class GlassDoorsController : Behaviour
{
    /// <summary>How long a slide takes.</summary>
    public const float SlideSeconds = 0.25f;

    /// <summary>Where each door slides to when open (local x): the two part evenly about the middle.</summary>
    public const float OpenOffset = 0.25f;

    public Transform? doorOne;
    public Transform? doorTwo;

    [RuntimeState] public float originald1Position;
    [RuntimeState] public float originald2Position;

    [RuntimeState] public Tween doorOneTween;
    [RuntimeState] public Tween doorTwoTween;

    /// <summary>Something besides the ghost that opens them (a possessed person, a trolley); none when unset.</summary>
    public Collider? openingCollider;

    public bool forceClosed;

    protected override void Start()
    {
        if (doorOne != null) originald1Position = doorOne.LocalPosition.X;
        if (doorTwo != null) originald2Position = doorTwo.LocalPosition.X;
    }

    private bool Opens(Collider other) =>
        !forceClosed && (other.GetComponent<GhostCharacter>() != null || (openingCollider != null && ReferenceEquals(other, openingCollider)));

    protected override void OnTriggerEnter(Collider other)
    {
        if (Opens(other)) OpenDoors();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Opens(other)) CloseDoors();
    }

    public void OpenDoors()
    {
        doorOneTween.Kill();
        doorTwoTween.Kill();
        if (doorOne != null) doorOneTween = World.Tweens.MoveLocalX(doorOne, OpenOffset, SlideSeconds);
        if (doorTwo != null) doorTwoTween = World.Tweens.MoveLocalX(doorTwo, -OpenOffset, SlideSeconds);
    }

    public void CloseDoors()
    {
        doorOneTween.Kill();
        doorTwoTween.Kill();
        if (doorOne != null) doorOneTween = World.Tweens.MoveLocalX(doorOne, originald1Position, SlideSeconds);
        if (doorTwo != null) doorTwoTween = World.Tweens.MoveLocalX(doorTwo, originald2Position, SlideSeconds);
    }

    public void SetClosedState(bool closed) => forceClosed = closed;
}
