using System.Numerics;

namespace Shardfall.Engine.Physics;

/// <summary>One point of a solid contact, as seen by the receiver of the callback.</summary>
public readonly struct ContactPoint
{
    /// <summary>
    /// A contact at <paramref name="point"/> (world), <paramref name="normal"/> (unit, from the touched body to the
    /// receiver) and <paramref name="separation"/> in metres (negative while overlapping).
    /// </summary>
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    /// <summary>World position of the contact (halfway between the two surfaces).</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing from the touched body to the receiver.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }

    internal ContactPoint Flipped() => new(Point, -Normal, Separation);
}
