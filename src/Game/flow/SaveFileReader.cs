using System.Formats.Nrbf;
using System.Reflection.Metadata;
using static Streetline.Game.Flow.SaveFileNames;

namespace Streetline.Game.Flow;

/// <summary>
/// Reads the save file's values, one MS-NRBF stream per call, with the safe decoder: records are inspected as data
/// and no type is ever looked up or created from a name in the file. Any deviation from the expected types throws
/// <see cref="InvalidDataException"/> (or the decoder's own exception); the caller treats every throw as damage.
/// </summary>
internal sealed class SaveFileReader(Stream stream)
{
    private static readonly PayloadOptions Options = new() { UndoTruncatedTypeNames = false };

    public Dictionary<int, int> ReadIntDictionary()
    {
        var dictionary = RequireDictionary(Decode());
        RequireArgument(dictionary.TypeName, 1, Int32Name);
        var result = new Dictionary<int, int>();
        foreach (var pair in Pairs(dictionary))
        {
            if (!result.TryAdd(pair.GetInt32("key"), pair.GetInt32("value")))
            {
                throw new InvalidDataException("A dictionary holds the same key twice.");
            }
        }
        return result;
    }

    public int ReadInt32() => Decode() is PrimitiveTypeRecord<int> record
        ? record.Value
        : throw new InvalidDataException("Expected a boxed Int32.");

    public float ReadSingle() => Decode() is PrimitiveTypeRecord<float> record
        ? record.Value
        : throw new InvalidDataException("Expected a boxed Single.");

    public Dictionary<int, PlayerProfile.CarCustomization> ReadCarDictionary()
    {
        var dictionary = RequireDictionary(Decode());
        RequireCarName(dictionary.TypeName.GetGenericArguments()[1]);
        var result = new Dictionary<int, PlayerProfile.CarCustomization>();
        foreach (var pair in Pairs(dictionary))
        {
            int key = pair.GetInt32("key");
            var car = pair.GetRawValue("value") switch
            {
                null => new PlayerProfile.CarCustomization(),
                ClassRecord record => ReadCar(record),
                _ => throw new InvalidDataException("A car entry is not a customisation record."),
            };
            if (!result.TryAdd(key, car))
            {
                throw new InvalidDataException("A dictionary holds the same key twice.");
            }
        }
        return result;
    }

    private SerializationRecord Decode() => NrbfDecoder.Decode(stream, out _, Options, leaveOpen: true);

    private static ClassRecord RequireDictionary(SerializationRecord root)
    {
        if (root is not ClassRecord record
            || !record.TypeName.IsConstructedGenericType
            || record.TypeName.GetGenericTypeDefinition().FullName != DictionaryName
            || record.TypeName.GetGenericArguments().Length != 2)
        {
            throw new InvalidDataException("Expected a dictionary.");
        }
        RequireArgument(record.TypeName, 0, Int32Name);
        return record;
    }

    private static void RequireArgument(TypeName generic, int index, string fullName)
    {
        if (generic.GetGenericArguments()[index].FullName != fullName)
        {
            throw new InvalidDataException($"Expected {fullName} as type argument {index}.");
        }
    }

    /// <summary>Another build may name its own library; the class name and the members decide.</summary>
    private static void RequireCarName(TypeName name)
    {
        if (name.FullName != CarCustomization && name.FullName != CarCustomizationFullName)
        {
            throw new InvalidDataException($"'{name.FullName}' is not the customisation record.");
        }
    }

    private static IEnumerable<ClassRecord> Pairs(ClassRecord dictionary)
    {
        if (!dictionary.HasMember("KeyValuePairs") || dictionary.GetRawValue("KeyValuePairs") is null)
        {
            yield break;
        }
        if (dictionary.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> array)
        {
            throw new InvalidDataException("The dictionary's pairs are not an array of records.");
        }
        foreach (var element in array.GetArray())
        {
            if (element is not ClassRecord pair
                || !pair.TypeName.IsConstructedGenericType
                || pair.TypeName.GetGenericTypeDefinition().FullName != KeyValuePairName)
            {
                throw new InvalidDataException("A dictionary entry is not a key/value pair.");
            }
            yield return pair;
        }
    }

    private static PlayerProfile.CarCustomization ReadCar(ClassRecord record)
    {
        RequireCarName(record.TypeName);
        if (!record.MemberNames.SequenceEqual(CarMembers))
        {
            throw new InvalidDataException("The customisation record's members differ.");
        }
        return new PlayerProfile.CarCustomization
        {
            TiresID = record.GetInt32("TiresID"),
            BodyR = record.GetSingle("BodyR"),
            BodyG = record.GetSingle("BodyG"),
            BodyB = record.GetSingle("BodyB"),
            OwnedTires = record.GetRawValue("OwnedTires") is null ? [] : ReadIntList(record.GetClassRecord("OwnedTires")!),
            LastTires = record.GetInt32("LastTires"),
        };
    }

    private static List<int> ReadIntList(ClassRecord list)
    {
        if (!list.TypeName.IsConstructedGenericType
            || list.TypeName.GetGenericTypeDefinition().FullName != ListName
            || list.TypeName.GetGenericArguments().Length != 1)
        {
            throw new InvalidDataException("Expected a list of Int32.");
        }
        RequireArgument(list.TypeName, 0, Int32Name);
        if (list.GetArrayRecord("_items") is not SZArrayRecord<int> items)
        {
            throw new InvalidDataException("The list's items are not an Int32 array.");
        }
        int size = list.GetInt32("_size");
        // The declared length is checked before anything is allocated for it.
        if (size < 0 || size > items.Length)
        {
            throw new InvalidDataException("The list's size does not fit its items.");
        }
        return [.. items.GetArray().AsSpan(0, size)];
    }
}
