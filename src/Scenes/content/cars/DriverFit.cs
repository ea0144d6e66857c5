using Streetline.Scenes.Content.Drivers;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// How big the seated driver is in a car: full size where the roof allows, smaller under a low roof, so the helmet
/// stays under the cabin's lining with <see cref="HeadRoom"/> to spare and shows through the side windows.
/// </summary>
internal static class DriverFit
{
    /// <summary>The cabin's lining lies this far inside the roof, metres.</summary>
    public const float Lining = 0.05f;

    /// <summary>Room left between the helmet's top and the lining, metres.</summary>
    public const float HeadRoom = 0.03f;

    /// <summary>The smallest scale a driver is shrunk to, whatever the roof.</summary>
    public const float MinScale = 0.7f;

    /// <summary>The helmet's top above the hips of the full-size seated figure, metres.</summary>
    public static float HelmetTop => DriverMeshes.SeatedJoints()["Head"].Y + DriverMeshes.HelmetCrown;

    /// <summary>The figure's uniform scale in a car of <paramref name="shape"/>: 1 in an open car.</summary>
    public static float Scale(CarShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.Cabin.Length < 2)
        {
            return 1f;
        }
        float headZ = shape.Seat.Z + DriverMeshes.SeatedJoints()["Head"].Z;
        float room = RoofAt(shape, headZ) - Lining - HeadRoom - shape.Seat.Y;
        return Math.Clamp(room / HelmetTop, MinScale, 1f);
    }

    /// <summary>Height of the cabin's roof at <paramref name="z"/>, as the glasshouse is lofted between its keys.</summary>
    public static float RoofAt(CarShape shape, float z)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var keys = shape.Cabin;
        float Top(int i) => MathF.Max(CarBodyMesh.TopAt(shape, keys[i].Z) - 0.02f, keys[i].Top);
        if (z <= keys[0].Z)
        {
            return Top(0);
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (z <= keys[i].Z)
            {
                float t = (z - keys[i - 1].Z) / MathF.Max(1e-6f, keys[i].Z - keys[i - 1].Z);
                return Top(i - 1) + (Top(i) - Top(i - 1)) * t;
            }
        }
        return Top(keys.Length - 1);
    }
}
