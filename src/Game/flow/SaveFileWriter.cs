/*
 * Turns single numbers and dictionaries into self-contained binary streams. Each public write
 * method opens with BeginStream, which resets the id counter and writes the header, and closes
 * with EndStream; in between, records refer to one another by ids drawn from that shared counter.
 * The order of NextId calls and writes is therefore part of the format. The first record of a
 * class spells out its layout, and later ones name that record's id and carry values alone. One
 * instance can write several streams in turn, but not at the same time.
 */
using System.Text;
using static Streetline.Game.Flow.SaveFileNames;

namespace Streetline.Game.Flow;

/// <summary>
/// Writes the save file's values as MS-NRBF streams in the standard serializer's form for these types (boxed numbers,
/// dictionaries with their comparer and key/value pair array, List of Int32 with its item array), so the standard
/// serializer reads them back and files it wrote read the same way here. Each call writes one complete stream.
/// </summary>
internal sealed class SaveFileWriter
{
    /// <summary>
    /// Record codes: each of these opens a record and tells the reader how to parse what follows.
    /// </summary>
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;

    /// <summary>
    /// Member type codes, written in a class record's layout. Each one decides what extra
    /// information follows: a primitive code, a class name, or a class name with a library id.
    /// </summary>
    private const byte TypePrimitive = 0;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;
    private const byte TypePrimitiveArray = 7;

    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;

    private readonly BinaryWriter _w;
    /// <summary>
    /// Next free object id, valid only within the current stream. Ids start at 1, which leaves 0
    /// free to mean "none yet" below.
    /// </summary>
    private int _nextId;

    public SaveFileWriter(Stream stream)
    {
        // The caller keeps ownership of the stream: it stays open after writing, and this class
        // never closes it.
        _w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>The name written in the library record of the customisation class: this game's library.</summary>
    public static string GameLibrary { get; } = typeof(PlayerProfile).Assembly.FullName!;

    public void WriteBoxedInt32(int value)
    {
        BeginStream();
        WriteSystemClassHeader(NextId(), Int32Name, ["m_value"], TypePrimitive, PrimitiveInt32);
        _w.Write(value);
        EndStream();
    }

    public void WriteBoxedSingle(float value)
    {
        BeginStream();
        WriteSystemClassHeader(NextId(), SingleName, ["m_value"], TypePrimitive, PrimitiveSingle);
        _w.Write(value);
        EndStream();
    }

    public void WriteIntDictionary(IReadOnlyCollection<KeyValuePair<int, int>> pairs)
    {
        BeginStream();
        string pair = Generic(KeyValuePairName, Int32Argument, Int32Argument);
        // The count goes out ahead of the pairs, so enumerating the collection must yield exactly
        // Count items or the array length will not match its contents.
        int pairId = WriteDictionaryHead(Generic(DictionaryName, Int32Argument, Int32Argument), pair, pairs.Count);
        if (pairs.Count > 0)
        {
            bool first = true;
            foreach (var (key, value) in pairs)
            {
                if (first)
                {
                    first = false;
                    WriteSystemClassHeader(pairId, pair, ["key", "value"], TypePrimitive, PrimitiveInt32, TypePrimitive, PrimitiveInt32);
                }
                else
                {
                    // Later pairs reuse the first pair's layout. With two pairs, the dictionary is
                    // 1, the comparer 2, the array 3 and the pairs -4 and -5.
                    WriteClassWithId(-NextId(), pairId);
                }
                _w.Write(key);
                _w.Write(value);
            }
        }
        EndStream();
    }

    public void WriteCarDictionary(IReadOnlyCollection<KeyValuePair<int, PlayerProfile.CarCustomization?>> cars)
    {
        BeginStream();
        string carArgument = CarArgument(GameLibrary);
        string pair = Generic(KeyValuePairName, Int32Argument, carArgument);
        int pairId = WriteDictionaryHead(Generic(DictionaryName, Int32Argument, carArgument), pair, cars.Count);
        if (cars.Count == 0)
        {
            EndStream();
            return;
        }

        // The library record has to precede the first pair, whose layout cites its id. It draws
        // from the same counter: after pair -4 the library is 5.
        int libraryId = NextId();
        _w.Write(BinaryLibrary);
        _w.Write(libraryId);
        _w.Write(GameLibrary);

        // The pairs refer to the records by id; the records follow the array, the lists follow the records and
        // the item arrays come last, as the standard serializer orders them.
        var carIds = new List<(int Id, PlayerProfile.CarCustomization Car)>(cars.Count);
        bool first = true;
        foreach (var (key, car) in cars)
        {
            if (first)
            {
                first = false;
                // Written by hand because the value member needs a class name and library id as
                // its extra information, where WriteSystemClassHeader can only emit one byte per
                // member.
                _w.Write(SystemClassWithMembersAndTypes);
                _w.Write(pairId);
                WriteMemberNames(pair, ["key", "value"]);
                _w.Write(TypePrimitive);
                _w.Write(TypeClass);
                _w.Write(PrimitiveInt32);
                _w.Write(CarCustomization);
                _w.Write(libraryId);
            }
            else
            {
                WriteClassWithId(-NextId(), pairId);
            }
            _w.Write(key);
            // A null car keeps its key but takes no id and gets no record later.
            if (car is null)
            {
                _w.Write(ObjectNull);
            }
            else
            {
                // The id is reserved now and its record is written in the next loop. Two non-null
                // cars give pair -4, library 5, car 6, pair -7, car 8.
                int id = NextId();
                carIds.Add((id, car));
                WriteReference(id);
            }
        }

        var lists = new List<(int Id, List<int> Items)>(carIds.Count);
        int carMetadata = 0;
        foreach (var (id, car) in carIds)
        {
            if (carMetadata == 0)
            {
                carMetadata = id;
                _w.Write(ClassWithMembersAndTypes);
                _w.Write(id);
                WriteMemberNames(CarCustomization, CarMembers);
                // Six member types, then their extra information in the same order. Both must stay
                // in step with CarMembers and with the order of the values written below.
                _w.Write([TypePrimitive, TypePrimitive, TypePrimitive, TypePrimitive, TypeSystemClass, TypePrimitive]);
                _w.Write([PrimitiveInt32, PrimitiveSingle, PrimitiveSingle, PrimitiveSingle]);
                _w.Write(Generic(ListName, Int32Argument));
                _w.Write(PrimitiveInt32);
                _w.Write(libraryId);
            }
            else
            {
                WriteClassWithId(id, carMetadata);
            }
            _w.Write(car.TiresID);
            _w.Write(car.BodyR);
            _w.Write(car.BodyG);
            _w.Write(car.BodyB);
            if (car.OwnedTires is null)
            {
                _w.Write(ObjectNull);
            }
            else
            {
                int listId = NextId();
                lists.Add((listId, car.OwnedTires));
                WriteReference(listId);
            }
            _w.Write(car.LastTires);
        }

        var arrays = new List<(int Id, List<int> Items)>(lists.Count);
        int listMetadata = 0;
        foreach (var (id, items) in lists)
        {
            if (listMetadata == 0)
            {
                listMetadata = id;
                WriteSystemClassHeader(id, Generic(ListName, Int32Argument), ["_items", "_size", "_version"],
                    TypePrimitiveArray, PrimitiveInt32, TypePrimitive, PrimitiveInt32, TypePrimitive, PrimitiveInt32);
            }
            else
            {
                WriteClassWithId(id, listMetadata);
            }
            int arrayId = NextId();
            arrays.Add((arrayId, items));
            WriteReference(arrayId);
            // These are _size and _version. The item array is written with exactly this many
            // entries, so _size equals its length.
            _w.Write(items.Count);
            _w.Write(items.Count);
        }

        // An empty list still gets its array record, with length 0, because the list already
        // refers to it.
        foreach (var (id, items) in arrays)
        {
            _w.Write(ArraySinglePrimitive);
            _w.Write(id);
            _w.Write(items.Count);
            _w.Write(PrimitiveInt32);
            foreach (int item in items)
            {
                _w.Write(item);
            }
        }
        EndStream();
    }

    /// <summary>
    /// The dictionary record, its comparer and the head of its pair array (when it has pairs). Returns the id the
    /// first pair record takes.
    /// </summary>
    private int WriteDictionaryHead(string dictionary, string pair, int count)
    {
        int id = NextId();
        int comparerId = NextId();
        // An empty dictionary has no pair array, so no id is spent; the KeyValuePairs member is
        // left out of the layout below as well.
        int arrayId = count > 0 ? NextId() : 0;
        string comparer = Generic(ComparerName, Int32Argument);

        _w.Write(SystemClassWithMembersAndTypes);
        _w.Write(id);
        if (count > 0)
        {
            WriteMemberNames(dictionary, ["Version", "Comparer", "HashSize", "KeyValuePairs"]);
            _w.Write([TypePrimitive, TypeSystemClass, TypePrimitive, TypeSystemClass]);
        }
        else
        {
            WriteMemberNames(dictionary, ["Version", "Comparer", "HashSize"]);
            _w.Write([TypePrimitive, TypeSystemClass, TypePrimitive]);
        }
        _w.Write(PrimitiveInt32);
        _w.Write(comparer);
        _w.Write(PrimitiveInt32);
        if (count > 0)
        {
            _w.Write(pair + "[]");
        }

        // Values follow the layout's order: Version (the pair count serves here), Comparer,
        // HashSize, then KeyValuePairs if declared.
        _w.Write(count);
        WriteReference(comparerId);
        _w.Write(count > 0 ? HashSize(count) : 0);
        if (count > 0)
        {
            WriteReference(arrayId);
        }

        _w.Write(SystemClassWithMembersAndTypes);
        _w.Write(comparerId);
        WriteMemberNames(comparer, []);

        if (count == 0)
        {
            return 0;
        }
        _w.Write(BinaryArray);
        _w.Write(arrayId);
        // Array shape: 0 for single-dimensional, then rank 1, the length and the element type. The
        // caller must follow with exactly count pair records.
        _w.Write((byte)0);
        _w.Write(1);
        _w.Write(count);
        _w.Write(TypeSystemClass);
        _w.Write(pair);
        // Pairs are value types: the standard serializer gives them negative ids.
        return -NextId();
    }

    private void WriteSystemClassHeader(int id, string name, string[] members, params byte[] typesAndInfo)
    {
        _w.Write(SystemClassWithMembersAndTypes);
        _w.Write(id);
        WriteMemberNames(name, members);
        // typesAndInfo holds (type, primitive) per member; the type bytes come first, then the primitive codes.
        for (int i = 0; i < typesAndInfo.Length; i += 2)
        {
            _w.Write(typesAndInfo[i]);
        }
        // Every member needs its pair of bytes, so the array holds twice as many as there are
        // members. For key and value the output is 0, 0, then 8, 8.
        for (int i = 1; i < typesAndInfo.Length; i += 2)
        {
            _w.Write(typesAndInfo[i]);
        }
    }

    private void WriteMemberNames(string name, string[] members)
    {
        _w.Write(name);
        _w.Write(members.Length);
        foreach (var member in members)
        {
            _w.Write(member);
        }
    }

    /// <summary>
    /// The metadata id must belong to a class record already written in this stream with its full
    /// layout; the caller writes the member values next.
    /// </summary>
    private void WriteClassWithId(int id, int metadataId)
    {
        _w.Write(ClassWithId);
        _w.Write(id);
        _w.Write(metadataId);
    }

    private void WriteReference(int id)
    {
        _w.Write(MemberReference);
        _w.Write(id);
    }

    private void BeginStream()
    {
        // The header names 1 as the root object, so the first id drawn after this reset must go to
        // the outermost record.
        _nextId = 1;
        _w.Write((byte)0);
        _w.Write(1);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
    }

    private void EndStream()
    {
        _w.Write(MessageEnd);
        // Flushing pushes buffered bytes to the caller's stream, since the writer is not disposed.
        _w.Flush();
    }

    private int NextId() => _nextId++;

    /// <summary>A bucket count the standard serializer accepts for this many pairs: the next odd prime.</summary>
    private static int HashSize(int count)
    {
        // Setting the low bit makes the start odd, and steps of 2 keep it so: 1 gives 3, while 8
        // starts at 9, which is not prime, and gives 11.
        for (int n = Math.Max(3, count) | 1; ; n += 2)
        {
            if (IsPrime(n))
            {
                return n;
            }
        }
    }

    private static bool IsPrime(int n)
    {
        // Only odd divisors are tried, so n must be odd and at least 3, as HashSize ensures. The
        // long product cannot overflow when n is near the int limit.
        for (int d = 3; (long)d * d <= n; d += 2)
        {
            if (n % d == 0)
            {
                return false;
            }
        }
        return true;
    }
}
