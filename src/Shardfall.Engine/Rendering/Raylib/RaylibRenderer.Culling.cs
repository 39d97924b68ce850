using System.Numerics;

namespace Shardfall.Engine.Rendering.Raylib;

// What the camera cannot see is not handed to the driver. The software rasteriser shades every vertex of every draw
// and sets up every triangle on the game's own thread before it clips anything: the whole course, behind the
// camera and past the far plane, cost that every frame. A box wholly outside one plane of the view makes no pixel,
// so leaving it out draws the same picture.
internal sealed partial class RaylibRenderer
{
    /// <summary>Slack around a box before it is tested, metres: a box this near the view is kept.</summary>
    private const float CullSlack = 0.05f;

    // The six planes of the view volume (left, right, bottom, top, near, far), xyz inward, w the offset.
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>Takes the frame's planes out of the camera's view-projection.</summary>
    private void SetViewPlanes(in Matrix4x4 viewProj) => ViewPlanes(viewProj, _planes);

    /// <summary>False when the box lies wholly outside the frame's view (see <see cref="InView(ReadOnlySpan{Vector4}, in Bounds, float)"/>).</summary>
    private bool InView(in Bounds box, float grow) => InView(_planes, box, grow);

    /// <summary>
    /// The six planes of the view volume of <paramref name="viewProj"/> (row vectors, clip depth -1..1) into
    /// <paramref name="planes"/>: left, right, bottom, top, near, far, each its inward unit normal and offset.
    /// </summary>
    internal static void ViewPlanes(in Matrix4x4 viewProj, Span<Vector4> planes)
    {
        var m = viewProj;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            float length = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (length > 1e-12f) planes[i] /= length;
        }
    }

    /// <summary>
    /// False only when <paramref name="box"/>, grown by <paramref name="grow"/> metres (an outline's shell), lies
    /// wholly outside one of <paramref name="planes"/>.
    /// </summary>
    internal static bool InView(ReadOnlySpan<Vector4> planes, in Bounds box, float grow)
    {
        var centre = box.Center;
        var extents = box.Extents + new Vector3(grow + CullSlack);
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            float reach = Vector3.Dot(Vector3.Abs(n), extents);
            if (Vector3.Dot(n, centre) + p.W < -reach) return false;
        }
        return true;
    }
}
