using System.Formats.Nrbf;
using System.Reflection.Metadata;
using static Streetline.Game.Flow.SaveFileNames;

namespace Streetline.Game.Flow;

/// <summary>
/// Reads the save file's values, one MS-NRBF stream per call, with the safe decoder: records are inspected as data
/// and no type is ever looked up or created from a name in the file. Any deviation from the expected types throws
/// <see cref="InvalidDataException"/> (or the decoder's own exception); the caller treats every throw as damage.
/// Ids outside <see cref="IdRange"/> are not damage: they are dropped as they are read and listed in
/// <see cref="DroppedIds"/>.
/// </summary>
internal sealed class SaveFileReader(Stream stream)
{
    /// <summary>
    /// Car and wheel ids index the scenes' short lists of cars and wheels; an id outside this range can only come from
    /// a damaged or foreign file, and would name a car or a wheel that no scene has.
    /// </summary>
    public const int MaxId = 65535;

    private static readonly PayloadOptions Options = new() { UndoTruncatedTypeNames = false };

    // An empty dictionary has never had buckets: the standard form then leaves out the pairs and writes a zero size.
    private static readonly string[] EmptyDictionaryMembers = ["Version", "Comparer", "HashSize"];
    private static readonly string[] DictionaryMembers = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
    private static readonly string[] ListMembers = ["_items", "_size", "_version"];

    private readonly List<string> _dropped = [];

    /// <summary>What was dropped for being out of range, one short phrase each ("car 2147483647").</summary>
    public IReadOnlyList<string> DroppedIds => _dropped;

    /// <summary>True for an id a scene list could hold.</summary>
    public static bool IdRange(int id) => id is >= 0 and <= MaxId;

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
                ClassRecord record => ReadCar(record, key),
                _ => throw new InvalidDataException("A car entry is not a customisation record."),
            };
            if (!IdRange(key))
            {
                _dropped.Add($"car {key}");
                continue;
            }
            if (!result.TryAdd(key, car))
            {
                throw new InvalidDataException("A dictionary holds the same key twice.");
            }
        }
        return result;
    }

    /// <summary>
    /// One stream's root. Every record in it must be reachable from the root: the standard form writes no other, and
    /// a damaged length (a pair array that claims fewer pairs than follow it) would otherwise drop records unseen.
    /// </summary>
    private static SerializationRecord Decode(Stream stream)
    {
        var root = NrbfDecoder.Decode(stream, out var records, Options, leaveOpen: true);
        var reached = new HashSet<SerializationRecordId>();
        Reach(root, reached);
        foreach (var (id, record) in records)
        {
            if (record.RecordType != SerializationRecordType.BinaryLibrary && !reached.Contains(id))
            {
                throw new InvalidDataException("The stream holds a record that nothing refers to.");
            }
        }
        return root;
    }

    private SerializationRecord Decode() => Decode(stream);

    private static void Reach(SerializationRecord record, HashSet<SerializationRecordId> reached)
    {
        if (!record.Id.Equals(default(SerializationRecordId)) && !reached.Add(record.Id))
        {
            return;
        }
        switch (record)
        {
            case ClassRecord classRecord:
                foreach (var member in classRecord.MemberNames)
                {
                    if (classRecord.GetRawValue(member) is SerializationRecord child)
                    {
                        Reach(child, reached);
                    }
                }
                break;
            case SZArrayRecord<SerializationRecord> array:
                foreach (var element in array.GetArray())
                {
                    if (element is not null)
                    {
                        Reach(element, reached);
                    }
                }
                break;
        }
    }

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

    /// <summary>
    /// The pair records of a dictionary. Its member names must be the standard ones exactly: a member whose name a
    /// damaged byte has changed must not read as a dictionary without pairs, which would silently empty it.
    /// </summary>
    private static IEnumerable<ClassRecord> Pairs(ClassRecord dictionary)
    {
        bool empty = dictionary.MemberNames.SequenceEqual(EmptyDictionaryMembers);
        if (!empty && !dictionary.MemberNames.SequenceEqual(DictionaryMembers))
        {
            throw new InvalidDataException("The dictionary's members differ from the standard form.");
        }
        // The bucket count is zero exactly when the pairs are left out.
        if (empty != (dictionary.GetInt32("HashSize") == 0))
        {
            throw new InvalidDataException("The dictionary's size does not match its pairs.");
        }
        if (empty || dictionary.GetRawValue("KeyValuePairs") is null)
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

    private PlayerProfile.CarCustomization ReadCar(ClassRecord record, int carId)
    {
        RequireCarName(record.TypeName);
        if (!record.MemberNames.SequenceEqual(CarMembers))
        {
            throw new InvalidDataException("The customisation record's members differ.");
        }
        var owned = record.GetRawValue("OwnedTires") is null ? [] : ReadIntList(record.GetClassRecord("OwnedTires")!);
        foreach (int id in owned.Where(id => !IdRange(id)))
        {
            _dropped.Add($"owned wheel {id} of car {carId}");
        }
        owned.RemoveAll(id => !IdRange(id));
        return new PlayerProfile.CarCustomization
        {
            TiresID = WheelId(record.GetInt32("TiresID"), $"TiresID of car {carId}"),
            BodyR = record.GetSingle("BodyR"),
            BodyG = record.GetSingle("BodyG"),
            BodyB = record.GetSingle("BodyB"),
            OwnedTires = owned,
            LastTires = WheelId(record.GetInt32("LastTires"), $"LastTires of car {carId}"),
        };
    }

    /// <summary>A wheel id as read, or 0 (the default wheel) when it is out of range.</summary>
    public int WheelId(int id, string what)
    {
        if (IdRange(id))
        {
            return id;
        }
        _dropped.Add($"{what} {id}");
        return 0;
    }

    private static List<int> ReadIntList(ClassRecord list)
    {
        if (!list.TypeName.IsConstructedGenericType
            || list.TypeName.GetGenericTypeDefinition().FullName != ListName
            || list.TypeName.GetGenericArguments().Length != 1
            || !list.MemberNames.SequenceEqual(ListMembers))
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
