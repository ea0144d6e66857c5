// Stands in for the same record as another build of the game declares it: same class name and members, a different
// library. It lives in the global namespace so that the standard serializer writes the plain class name.
#pragma warning disable CA1050
public static class PlayerProfile
{
    [Serializable]
    public sealed class CarCustomization
    {
        public int TiresID;
        public float BodyR;
        public float BodyG;
        public float BodyB;
        public List<int> OwnedTires = [];
        public int LastTires;
    }
}
