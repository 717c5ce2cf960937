namespace HushHouse.Engine;

/// <summary>Yield one from a timed sequence to wait while <see cref="KeepWaiting"/> is true; checked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
