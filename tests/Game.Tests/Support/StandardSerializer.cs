// The standard serializer is the oracle these tests compare against; the game itself never uses it.
#pragma warning disable SYSLIB0011, SYSLIB0050, SYSLIB0051, CA2300
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text.RegularExpressions;

namespace Streetline.Game.Tests.Support;

/// <summary>
/// The platform's standard binary serializer, used only as an oracle for the save file's format: what it writes must
/// load in the game, and what the game writes must load in it.
/// </summary>
public static partial class StandardSerializer
{
    /// <summary>Writes values one after the other, each as its own stream.</summary>
    public static void Write(Stream stream, params object[] values)
    {
        var formatter = new BinaryFormatter();
        foreach (var value in values)
        {
            formatter.Serialize(stream, value);
        }
    }

    public static byte[] Write(params object[] values)
    {
        using var stream = new MemoryStream();
        Write(stream, values);
        return stream.ToArray();
    }

    /// <summary>Reads <paramref name="count"/> streams; the customisation record, under any library, becomes <paramref name="carType"/>.</summary>
    public static object[] Read(Stream stream, int count, Type carType)
    {
        var formatter = new BinaryFormatter { Binder = new CarBinder(carType) };
        var values = new object[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = formatter.Deserialize(stream);
        }
        return values;
    }

    private sealed partial class CarBinder(Type carType) : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName)
        {
            if (typeName == "PlayerProfile+CarCustomization")
            {
                return carType;
            }
            if (!typeName.Contains("PlayerProfile+CarCustomization", StringComparison.Ordinal))
            {
                return null;
            }
            var mapped = CarArgument().Replace(typeName, $"[{carType.AssemblyQualifiedName}]");
            return Type.GetType($"{mapped}, {assemblyName}", throwOnError: true);
        }

        [GeneratedRegex(@"\[PlayerProfile\+CarCustomization, [^\]]+\]")]
        private static partial Regex CarArgument();
    }
}
