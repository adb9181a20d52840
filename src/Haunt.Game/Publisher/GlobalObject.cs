namespace Haunt.Game;

/// <summary>A run-wide object that is not a scene object; it is retained by <see cref="GlobalObjectManager"/>.</summary>
public interface IGlobalObject
{
    void Active();

    void Release();
}

/// <summary>
/// A lazily made object that lives for the whole run and survives every scene change. The instance
/// belongs to the run (the world's session), so two worlds side by side each get their own.
/// </summary>
public abstract class GlobalObject<T> : IGlobalObject where T : GlobalObject<T>, new()
{
    private sealed class Holder
    {
        public T? instance;
    }

    /// <summary>The run's instance, or null before the first use (or after <see cref="Release"/>).</summary>
    protected static T? _instance
    {
        get => GameSession.Current.Slot<Holder>().instance;
        set => GameSession.Current.Slot<Holder>().instance = value;
    }

    /// <summary>The run's instance: made with its parameterless constructor, initialised and retained on first use.</summary>
    public static T Instance
    {
        get
        {
            var holder = GameSession.Current.Slot<Holder>();
            if (holder.instance is null)
            {
                var made = new T();
                holder.instance = made;
                made.Init();
                GlobalObjectManager.Retain(made);
            }
            return holder.instance;
        }
    }

    /// <summary>Called once, right after the instance is made.</summary>
    public virtual void Init()
    {
    }

    public virtual void Active()
    {
    }

    /// <summary>Forgets the instance; the next <see cref="Instance"/> makes a fresh one.</summary>
    public virtual void Release() => _instance = null;
}
