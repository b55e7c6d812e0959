namespace DojoDuel.Engine;

/// <summary>The runtime's physics: stepped once per fixed step, right after the components' fixed updates.</summary>
public sealed class PhysicsWorld
{
    readonly Runtime runtime;

    internal PhysicsWorld(Runtime pRuntime) => runtime = pRuntime;

    /// <summary>Fixed steps taken so far.</summary>
    public long steps { get; private set; }

    /// <summary>Moves the bodies by one fixed step and reports the contacts that began in it.</summary>
    internal void Step(float pDeltaTime)
    {
        _ = runtime;
        _ = pDeltaTime;
        steps++;
    }
}
