namespace Shardfall.Engine.Hosting;

/// <summary>A declared class-wide event, whatever its delegate type (see <see cref="ClassEvent{TDelegate}"/>).</summary>
public interface IClassEvent
{
    /// <summary>The owning type's name and the event's.</summary>
    string Name { get; }
}
