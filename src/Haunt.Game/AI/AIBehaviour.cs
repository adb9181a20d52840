using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The reaction brain beside a character body: one <see cref="State"/> value and an entry action that
/// runs whenever the value changes. The character body moves it between watching, attacking and chasing.
/// </summary>
public class AIBehaviour : Behaviour
{
    [RuntimeState] public State currentState = State.Pasive;
    public State initialState = State.Watching;
    public bool staticWatch;

    protected override void Awake()
    {
        // The body's creation set-up asks whether the brain watches, so the start state is in place first.
        currentState = initialState;
    }

    public bool IsPassive() => currentState == State.Pasive;
    public bool IsWatching() => currentState == State.Watching;
    public bool IsAttacking() => currentState == State.Attacking;
    public bool IsChasing() => currentState == State.Chasing;
    public bool IsScared() => currentState == State.ScaredRun;
    public bool IsCelebrating() => currentState == State.Celebrate;

    /// <summary>Moves to a state and runs its entry action; setting the current state again does nothing.</summary>
    public void SetState(State newState)
    {
        if (newState == currentState) return;
        currentState = newState;
        RunEntryAction(newState);
    }

    /// <summary>Sets the value without any entry action (the chase step does this).</summary>
    internal void SetStateValue(State newState) => currentState = newState;

    private void RunEntryAction(State state)
    {
        switch (state)
        {
            case State.Pasive: OnCharacterPassive(); break;
            case State.Watching: OnCharacterWatching(); break;
            case State.Attacking: OnCharacterAttacking(); break;
            case State.Chasing: OnCharacterChasing(); break;
            case State.ScaredRun: OnCharacterScareRun(); break;
            case State.Celebrate: OnCharacterCelebrate(); break;
            case State.Sitting: OnCharacterSitting(); break;
            case State.Talking: OnCharacterTalking(); break;
            case State.Killed: OnCharacterKilled(); break;
        }
    }

    public virtual void OnCharacterPassive() { }
    public virtual void OnCharacterWatching() { }
    public virtual void OnCharacterAttacking() { }
    public virtual void OnCharacterChasing() { }
    public virtual void OnCharacterScareRun() { }
    public virtual void OnCharacterCelebrate() { }
    public virtual void OnCharacterSitting() { }
    public virtual void OnCharacterTalking() { }
    public virtual void OnCharacterKilled() { }
}
