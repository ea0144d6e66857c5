namespace Streetline.Track.Progress;

public partial class RacetrackProgressTracker
{
    /// <summary>Ends a step's curve search early; the tracker logs its message and keeps what was found.</summary>
    public sealed class SearchTerminatedException : Exception
    {
        public SearchTerminatedException(string reason)
            : base("RacetrackProgressTracker search terminated: " + reason)
        {
        }
    }
}
