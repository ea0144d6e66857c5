using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Freeroam;

/// <summary>Flashes a light bar: the lamps (and their lights) take turns, red then blue, twice a <see cref="Period"/>.</summary>
public sealed class PoliceLights : Component
{
    /// <summary>The lamp objects, in flashing order (red first).</summary>
    public List<SceneObject> Lamps = [];

    /// <summary>For lamp i, its light.</summary>
    public List<Light> Lights = [];

    /// <summary>Seconds of real time for one round of the lamps.</summary>
    public float Period = 0.6f;

    [NonSerialized] private int _lit = -1;

    protected override void Update()
    {
        if (Lamps.Count == 0)
        {
            return;
        }
        int lit = (int)(Time.RealTime / MathF.Max(Period, 0.05f) * Lamps.Count) % Lamps.Count;
        if (lit == _lit)
        {
            return;
        }
        _lit = lit;
        for (int i = 0; i < Lamps.Count; i++)
        {
            Lamps[i].SetActive(i == lit);
            if (i < Lights.Count)
            {
                Lights[i].Enabled = i == lit;
            }
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < Lamps.Count; i++)
        {
            Lamps[i].SetActive(true);
            if (i < Lights.Count)
            {
                Lights[i].Enabled = false;
            }
        }
        _lit = -1;
    }
}
