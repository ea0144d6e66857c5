using System.Numerics;

namespace Streetline.Platform.Animation;

/// <summary>
/// The analytic two-bone solver behind arm and leg goals: given the root joint (a shoulder, a hip), the two bone
/// lengths and a goal, it finds where the middle joint (elbow, knee) and the end (hand, foot) go. The limb bends in
/// the plane through the root, the goal and a hint point (where the middle joint should point towards). Pure maths,
/// no allocation; any thread.
/// </summary>
public static class TwoBoneIk
{
    // Kept short of straight and of folded flat, so the bend plane and the middle joint stay defined.
    private const float ReachSlack = 1e-4f;

    /// <summary>
    /// Solves one limb. <paramref name="upper"/> and <paramref name="lower"/> are the bone lengths in metres (above 0).
    /// A goal beyond reach gives the straight limb pointing at it; a goal nearer than the bones can fold gives the
    /// limb folded as far as it goes, pointing at it. Returns whether the end reaches the goal.
    /// </summary>
    public static bool Solve(Vector3 root, Vector3 goal, Vector3 hint, float upper, float lower, out Vector3 middle, out Vector3 end)
    {
        if (!(upper > 0f) || !(lower > 0f) || !float.IsFinite(upper) || !float.IsFinite(lower))
        {
            throw new ArgumentOutOfRangeException(upper > 0f ? nameof(lower) : nameof(upper), "Bone lengths must be finite and above 0.");
        }
        var toGoal = goal - root;
        float distance = toGoal.Length();
        var direction = distance > 1e-6f ? toGoal / distance : AnyUnitAcross(hint - root);
        float shortest = MathF.Abs(upper - lower) + ReachSlack;
        float longest = upper + lower - ReachSlack;
        bool reached = distance >= shortest - ReachSlack && distance <= longest + ReachSlack;
        float d = Math.Clamp(distance, shortest, longest);

        var bend = hint - root;
        bend -= direction * Vector3.Dot(bend, direction);
        bend = bend.LengthSquared() > 1e-10f ? Vector3.Normalize(bend) : AnyUnitAcross(direction);

        // Law of cosines: how far along the root-goal line the middle joint sits, and how far off it.
        float along = (upper * upper - lower * lower + d * d) / (2f * d);
        float across = MathF.Sqrt(MathF.Max(0f, upper * upper - along * along));
        middle = root + direction * along + bend * across;
        end = root + direction * d;
        return reached;
    }

    /// <summary>Some unit vector at right angles to <paramref name="v"/> (up-ish where it can be).</summary>
    private static Vector3 AnyUnitAcross(Vector3 v)
    {
        if (v.LengthSquared() < 1e-12f)
        {
            return Vector3.UnitY;
        }
        var across = Vector3.Cross(Vector3.Normalize(v), Vector3.UnitX);
        if (across.LengthSquared() < 1e-6f)
        {
            across = Vector3.Cross(Vector3.Normalize(v), Vector3.UnitZ);
        }
        return Vector3.Normalize(Vector3.Cross(across, Vector3.Normalize(v)));
    }
}
