using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CakeGame.Engine;

// The physics library brings its own vector type; it never leaves this folder's internals.
internal static class AetherInterop
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToXna(this AVector2 v) => new(v.X, v.Y);

    public const float Rad2Deg = 180f / MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Angle in (-pi, pi].</summary>
    public static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>The 2D pose of a transform: world XY and the angle of its rotated X axis.</summary>
    public static (Vector2 position, float angle) PoseOf(Transform t)
    {
        var p = t.position;
        var right = Vector3.Transform(Vector3.UnitX, t.rotation);
        float angle = right.X == 0 && right.Y == 0 ? 0f : MathF.Atan2(right.Y, right.X);
        return (new Vector2(p.X, p.Y), angle);
    }

    /// <summary>Writes a 2D pose back to a transform, keeping its depth and any rotation off the Z axis.</summary>
    public static void SetPose(Transform t, Vector2 position, float angle)
    {
        var p = t.position;
        if (p.X != position.X || p.Y != position.Y) t.position = new Vector3(position.X, position.Y, p.Z);
        var q = t.rotation;
        var (_, current) = PoseOf(t);
        float delta = WrapAngle(angle - current);
        if (MathF.Abs(delta) < 1e-6f) return;
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f)
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        else
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, delta) * q;
    }
}

/// <summary>A 2D affine map (x' = a x + c y + tx, y' = b x + d y + ty).</summary>
internal readonly struct Affine2
{
    public readonly float A, B, C, D, Tx, Ty;

    public Affine2(float a, float b, float c, float d, float tx, float ty) { A = a; B = b; C = c; D = d; Tx = tx; Ty = ty; }

    public static Affine2 Identity => new(1, 0, 0, 1, 0, 0);

    /// <summary>The XY part of a world matrix (row vectors, as MonoGame uses them).</summary>
    public static Affine2 FromMatrix(in Matrix m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>World to body frame: the inverse of "rotate by angle, then move to position".</summary>
    public static Affine2 InversePose(Vector2 position, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // R(-angle) * (p - position)
        return new Affine2(cos, -sin, sin, cos,
            -(cos * position.X + sin * position.Y),
            -(-sin * position.X + cos * position.Y));
    }

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>This map followed by <paramref name="then"/>.</summary>
    public Affine2 Then(in Affine2 then) => new(
        then.A * A + then.C * B, then.B * A + then.D * B,
        then.A * C + then.C * D, then.B * C + then.D * D,
        then.A * Tx + then.C * Ty + then.Tx, then.B * Tx + then.D * Ty + then.Ty);

    public float Determinant => A * D - B * C;

    /// <summary>The larger stretch of the two axes (how a circle's radius scales).</summary>
    public float MaxAxisScale => MathF.Max(MathF.Sqrt(A * A + B * B), MathF.Sqrt(C * C + D * D));

    public bool NearlyEquals(in Affine2 o) =>
        MathF.Abs(A - o.A) < 1e-5f && MathF.Abs(B - o.B) < 1e-5f && MathF.Abs(C - o.C) < 1e-5f &&
        MathF.Abs(D - o.D) < 1e-5f && MathF.Abs(Tx - o.Tx) < 1e-4f && MathF.Abs(Ty - o.Ty) < 1e-4f;
}
