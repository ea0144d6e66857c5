/*
 * Renders drum hits on demand and keeps them in the arrangement's segment cache, so the kit holds
 * no audio itself. Each drum method hands its name and a render call to Make.
 */
namespace Streetline.Scenes.Audio;

/// <summary>Three renderings of each drum, made on first use and kept by the arrangement.</summary>
internal sealed class DrumKit
{
    private readonly Arrangement _arrangement;
    private readonly uint _seed;

    private readonly float _bright;

    public DrumKit(Arrangement arrangement, uint seed, float bright = 1f)
    {
        _arrangement = arrangement;
        _seed = seed;
        _bright = bright;
    }

    public float[] Kick(int variant) => Make("kick", variant, (ref Rng r) => Instruments.Kick(ref r));

    public float[] Snare(int variant) => Make("snare", variant, (ref Rng r) => Instruments.Snare(ref r, _bright));

    public float[] Clap(int variant) => Make("clap", variant, (ref Rng r) => Instruments.Clap(ref r));

    public float[] Hat(int variant) => Make("hat", variant, (ref Rng r) => Instruments.Hat(ref r, open: false));

    public float[] OpenHat(int variant) => Make("open", variant, (ref Rng r) => Instruments.Hat(ref r, open: true));

    /// <summary>
    /// Needed because Func cannot take a ref parameter.
    /// </summary>
    private delegate float[] Render(ref Rng rng);

    /// <summary>
    /// The lambda runs only when the key is new: Kick(2) is stored as "kick2" and seeded from _seed
    /// + 2. Kits on one arrangement share keys, so the first to render sets the sound.
    /// </summary>
    private float[] Make(string drum, int variant, Render render) =>
        _arrangement.Segment($"{drum}{variant}", () =>
        {
            var rng = new Rng(Rng.SeedFor(drum, (int)_seed + variant));
            return render(ref rng);
        });
}
