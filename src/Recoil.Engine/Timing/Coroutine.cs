using Recoil.Engine.Core;

namespace Recoil.Engine.Timing;

/// <summary>A running timed sequence, owned by a behaviour; it stops with it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator<object?> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }
    internal IEnumerator<object?> Routine { get; }
    public bool IsDone { get; internal set; }

    // What it waits for, reduced to one of a few cases so a resume check allocates nothing.
    internal long ResumeFrame;
    internal double ResumeTime = double.NegativeInfinity;
    internal bool ResumeOnRealTime;
    internal Func<bool>? Until;
    internal bool UntilNegated;
    internal Task? Task;
    internal Coroutine? Inner;
}
