using System.Collections;

namespace Haunt.Engine;

/// <summary>
/// A running timed routine. Handles stay valid after the routine ends (<see cref="IsRunning"/> turns false),
/// so they can be yielded by another routine to wait for it.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind waitKind;
    internal double waitUntil;
    internal CustomWait? custom;
    internal Routine? waitingFor;
    internal int lastFixedStep;
    internal int suspendedFrame;

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        Custom,
        OtherRoutine,
        FixedStep,
    }
}
