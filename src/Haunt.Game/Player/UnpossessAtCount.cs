using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A body that lets the ghost go once enough enemies are defeated: every bystander fading away and every watchman
/// stunned counts, from the moment <see cref="SubscribeEvent"/> is called (typically on possession; defeats
/// counted before the possession still count). At <see cref="unpossessAtNum"/> the ghost comes out at
/// <see cref="exit"/>, once.
/// </summary>
public class UnpossessAtCount : Behaviour
{
    [RuntimeState] public int count;
    public int unpossessAtNum = 5;
    public Transform? exit;
    [RuntimeState] public bool done;

    private Action? _listener;

    public void SubscribeEvent()
    {
        _listener ??= IncreaseCount;
        HumanoidBehaviours.possessionEventCounter?.AddListener(_listener);
        SimpleWatchmen.possessionEventCounter?.AddListener(_listener);
    }

    public void IncreaseCount()
    {
        if (done) return;
        count++;
        if (count < unpossessAtNum) return;
        done = true;
        GetComponent<Possessable>()?.UnPossess(exit);
    }
}
