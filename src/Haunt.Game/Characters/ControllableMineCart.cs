namespace Haunt.Game;

/// <summary>A mine cart the ghost drives; swipes switch its rails.</summary>
public class ControllableMineCart : ControllableEntity
{
    public virtual void OnSwipeRight() { }
    public virtual void OnSwipeLeft() { }
}
