namespace Streetline.Game.Flow;

/// <summary>
/// Type and member names of the save file's records, in the standard serializer's form: system types under their
/// long-standing core library name, the customisation record under its short class name.
/// </summary>
internal static class SaveFileNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string Int32Name = "System.Int32";
    public const string SingleName = "System.Single";
    public const string DictionaryName = "System.Collections.Generic.Dictionary`2";
    public const string KeyValuePairName = "System.Collections.Generic.KeyValuePair`2";
    public const string ListName = "System.Collections.Generic.List`1";
    public const string ComparerName = "System.Collections.Generic.GenericEqualityComparer`1";

    /// <summary>The class name every build writes for the customisation record.</summary>
    public const string CarCustomization = "PlayerProfile+CarCustomization";

    /// <summary>The name the standard serializer gives our own type when no other name is asked for.</summary>
    public static readonly string CarCustomizationFullName = typeof(PlayerProfile.CarCustomization).FullName!;

    public static readonly string[] CarMembers = ["TiresID", "BodyR", "BodyG", "BodyB", "OwnedTires", "LastTires"];

    public static readonly string Int32Argument = $"[{Int32Name}, {CoreLibrary}]";

    public static string Generic(string definition, params string[] arguments) => $"{definition}[{string.Join(',', arguments)}]";

    public static string CarArgument(string library) => $"[{CarCustomization}, {library}]";
}
