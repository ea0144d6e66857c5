// Tracks and host services are process-wide settings (Racetrack.Instance, RacetrackHostServices.Instance), so the
// track tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
