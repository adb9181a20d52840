using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The base of every weapon a character carries; the body asks it to fire each frame of an attack.</summary>
public class Weapon : Behaviour
{
    public virtual void FireWeapon() { }
    public virtual void StopWeapon() { }
}
