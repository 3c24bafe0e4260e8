using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Camera matrices in the engine's row-vector convention (<c>clip = v × M</c>), for the drawing side and for
/// anything that places things on screen from world space (world-space canvases, markers).
/// The projection maps the view depth from near to far onto −1..1, as the drawing side expects.
/// </summary>
public static class CameraMath
{
    /// <summary>World to camera space: +X right, +Y up, +Z along the view. Scale on the camera object is ignored.</summary>
    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.Rotation);

    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>A perspective for camera space looking down +Z; NDC y up, depth −1 (near) .. 1 (far).</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public static Matrix4x4 Projection(Camera camera, float aspect) => Projection(camera.FieldOfView, aspect, camera.Near, camera.Far);

    public static Matrix4x4 ViewProjection(Camera camera, float aspect) => View(camera) * Projection(camera, aspect);

    /// <summary>
    /// A world point through a view-projection into pixels of a viewport (top-left origin).
    /// Returns false when the point is behind the camera.
    /// </summary>
    public static bool WorldToViewport(in Matrix4x4 viewProjection, Vector3 world, float viewportX, float viewportY, float viewportWidth, float viewportHeight, out Vector2 pixel)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) { pixel = default; return false; }
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        pixel = new Vector2(viewportX + (nx + 1f) * 0.5f * viewportWidth, viewportY + (1f - ny) * 0.5f * viewportHeight);
        return true;
    }

    /// <summary>A rotation that turns an object's +Z away from the camera, so a flat card faces it (billboards, bars).</summary>
    public static Quaternion FacingCamera(Camera camera) => camera.Transform.Rotation;

    /// <summary>The six inward planes (x, y, z normal; w distance) of a view-projection, for culling bounds.</summary>
    public static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    /// <summary>True when a sphere is at least partly inside the planes.</summary>
    public static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }
}
