using System.Collections.Concurrent;
using System.Reflection;

namespace Haunt.Engine;

/// <summary>
/// The contact callbacks. The physics world calls them after each step, on behaviours of the collider's own object
/// and of its rigid body's object, for both sides of a pair. They also reach disabled behaviours of active objects
/// (so a disabled script can switch itself on when something arrives), never behaviours of inactive or destroyed
/// objects. A callback may move, enable, disable, activate, deactivate or destroy anything; what it changes is seen
/// by the next step. Only types that override a callback are ever called for it. A callback that throws is logged once
/// and its behaviour is taken out of play (see <see cref="Behaviour"/>): it hears no more contacts.
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>Another collider started to overlap a trigger on this side (or this side entered a trigger).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every following step while the overlap lasts and a body of the pair is awake.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The first step after the overlap ended, or after the other side was disabled, deactivated or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>Two solid colliders started to touch (at least one of them on a dynamic body).</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    protected virtual void OnCollisionStay(Collision collision) { }

    protected virtual void OnCollisionExit(Collision collision) { }

    protected virtual void OnTriggerEnter2D(Collider2D other) { }

    protected virtual void OnTriggerStay2D(Collider2D other) { }

    protected virtual void OnTriggerExit2D(Collider2D other) { }

    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    protected virtual void OnCollisionStay2D(Collision2D collision) { }

    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    // ----- dispatch, one try block for all of them so no delegate is made per call -----

    /// <summary>Calls one contact callback: <paramref name="arg"/> is the other collider (triggers) or the collision.</summary>
    internal void InvokeContact(ContactCallback which, object arg)
    {
        try
        {
            switch (which)
            {
                case ContactCallback.TriggerEnter: OnTriggerEnter((Collider)arg); break;
                case ContactCallback.TriggerStay: OnTriggerStay((Collider)arg); break;
                case ContactCallback.TriggerExit: OnTriggerExit((Collider)arg); break;
                case ContactCallback.CollisionEnter: OnCollisionEnter((Collision)arg); break;
                case ContactCallback.CollisionStay: OnCollisionStay((Collision)arg); break;
                case ContactCallback.CollisionExit: OnCollisionExit((Collision)arg); break;
                case ContactCallback.TriggerEnter2D: OnTriggerEnter2D((Collider2D)arg); break;
                case ContactCallback.TriggerStay2D: OnTriggerStay2D((Collider2D)arg); break;
                case ContactCallback.TriggerExit2D: OnTriggerExit2D((Collider2D)arg); break;
                case ContactCallback.CollisionEnter2D: OnCollisionEnter2D((Collision2D)arg); break;
                case ContactCallback.CollisionStay2D: OnCollisionStay2D((Collision2D)arg); break;
                case ContactCallback.CollisionExit2D: OnCollisionExit2D((Collision2D)arg); break;
            }
        }
        catch (Exception ex)
        {
            Fault(ex, CallbackName(which));
        }
    }

    private static string CallbackName(ContactCallback which) => which switch
    {
        ContactCallback.TriggerEnter => nameof(OnTriggerEnter),
        ContactCallback.TriggerStay => nameof(OnTriggerStay),
        ContactCallback.TriggerExit => nameof(OnTriggerExit),
        ContactCallback.CollisionEnter => nameof(OnCollisionEnter),
        ContactCallback.CollisionStay => nameof(OnCollisionStay),
        ContactCallback.CollisionExit => nameof(OnCollisionExit),
        ContactCallback.TriggerEnter2D => nameof(OnTriggerEnter2D),
        ContactCallback.TriggerStay2D => nameof(OnTriggerStay2D),
        ContactCallback.TriggerExit2D => nameof(OnTriggerExit2D),
        ContactCallback.CollisionEnter2D => nameof(OnCollisionEnter2D),
        ContactCallback.CollisionStay2D => nameof(OnCollisionStay2D),
        _ => nameof(OnCollisionExit2D),
    };

    // ----- which contact callbacks a type overrides, found once per type -----

    private ContactCallback _contactMask = ContactCallback.Unknown;

    internal bool Listens(ContactCallback which)
    {
        if (_contactMask == ContactCallback.Unknown) _contactMask = ContactMaskOf(GetType());
        return (_contactMask & which) != 0;
    }

    private static readonly ConcurrentDictionary<Type, ContactCallback> ContactMaskCache = new();

    internal static ContactCallback ContactMaskOf(Type type) => ContactMaskCache.GetOrAdd(type, static t =>
    {
        var mask = ContactCallback.None;
        Check(t, nameof(OnTriggerEnter), typeof(Collider), ContactCallback.TriggerEnter, ref mask);
        Check(t, nameof(OnTriggerStay), typeof(Collider), ContactCallback.TriggerStay, ref mask);
        Check(t, nameof(OnTriggerExit), typeof(Collider), ContactCallback.TriggerExit, ref mask);
        Check(t, nameof(OnCollisionEnter), typeof(Collision), ContactCallback.CollisionEnter, ref mask);
        Check(t, nameof(OnCollisionStay), typeof(Collision), ContactCallback.CollisionStay, ref mask);
        Check(t, nameof(OnCollisionExit), typeof(Collision), ContactCallback.CollisionExit, ref mask);
        Check(t, nameof(OnTriggerEnter2D), typeof(Collider2D), ContactCallback.TriggerEnter2D, ref mask);
        Check(t, nameof(OnTriggerStay2D), typeof(Collider2D), ContactCallback.TriggerStay2D, ref mask);
        Check(t, nameof(OnTriggerExit2D), typeof(Collider2D), ContactCallback.TriggerExit2D, ref mask);
        Check(t, nameof(OnCollisionEnter2D), typeof(Collision2D), ContactCallback.CollisionEnter2D, ref mask);
        Check(t, nameof(OnCollisionStay2D), typeof(Collision2D), ContactCallback.CollisionStay2D, ref mask);
        Check(t, nameof(OnCollisionExit2D), typeof(Collision2D), ContactCallback.CollisionExit2D, ref mask);
        return mask;
    });

    private static void Check(Type t, string name, Type arg, ContactCallback bit, ref ContactCallback mask)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [arg]);
        if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
            mask |= bit;
    }
}

/// <summary>The contact callbacks, as bits.</summary>
[Flags]
internal enum ContactCallback
{
    None = 0,
    TriggerEnter = 1 << 0,
    TriggerStay = 1 << 1,
    TriggerExit = 1 << 2,
    CollisionEnter = 1 << 3,
    CollisionStay = 1 << 4,
    CollisionExit = 1 << 5,
    TriggerEnter2D = 1 << 6,
    TriggerStay2D = 1 << 7,
    TriggerExit2D = 1 << 8,
    CollisionEnter2D = 1 << 9,
    CollisionStay2D = 1 << 10,
    CollisionExit2D = 1 << 11,
    Unknown = 1 << 30,
}
