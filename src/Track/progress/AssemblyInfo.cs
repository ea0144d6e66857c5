using System.Runtime.CompilerServices;

// The tests read the step's crossing and lap state; the benchmark runs the per-step work without the physics world.
[assembly: InternalsVisibleTo("Streetline.Track.Tests")]
[assembly: InternalsVisibleTo("Streetline.Bench")]
