using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional main texture, a render mode and named float, colour, vector and
/// texture properties. One material may be shared by many renderers (a change shows on all of them); a renderer's
/// <see cref="Renderer.Material"/> gives it an instance of its own. The lit shader reads "_Color", "_MainTex",
/// "_Glossiness" (smoothness 0 to 1), "_EmissionColor" and "_Cutoff"; a "_SmoothnessTextureChannel" value, when set,
/// takes the place of the smoothness (it is how the wet road is made shinier). Main thread only.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string SmoothnessProperty = "_Glossiness";
    public const string SmoothnessOverrideProperty = "_SmoothnessTextureChannel";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string CutoffProperty = "_Cutoff";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private string _name;
    private RenderMode _renderMode;
    private int? _renderQueue;

    public Material(string name = "Material")
    {
        _name = name;
        _colors[ColorProperty] = Color.White;
        _colors[EmissionColorProperty] = Color.Black;
        _floats[SmoothnessProperty] = 0.2f;
        _floats[CutoffProperty] = 0.5f;
    }

    /// <summary>A copy of <paramref name="source"/> with every property, under the same name.</summary>
    public Material(Material source)
        : this(source?.Name ?? throw new ArgumentNullException(nameof(source)))
    {
        CopyPropertiesFromMaterial(source);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Grows with every change, for caches that depend on the material.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color"), multiplied with the texture and vertex colours.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The main texture ("_MainTex"); null draws the plain colour.</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Texture repeats across the surface; (1, 1) shows it once.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Light given off whatever the lighting ("_EmissionColor"): lit windows, lamps, brake lights.</summary>
    public Color EmissionColor
    {
        get => GetColor(EmissionColorProperty);
        set => SetColor(EmissionColorProperty, value);
    }

    /// <summary>Surface smoothness, 0 (matt) to 1 (mirror-like highlight).</summary>
    public float Smoothness
    {
        get => GetFloat(SmoothnessProperty);
        set => SetFloat(SmoothnessProperty, value);
    }

    /// <summary>The smoothness the shader uses: "_SmoothnessTextureChannel" when set, else <see cref="Smoothness"/>; clamped to 0..1.</summary>
    public float EffectiveSmoothness =>
        Math.Clamp(_floats.TryGetValue(SmoothnessOverrideProperty, out float wet) ? wet : Smoothness, 0f, 1f);

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            Version++;
        }
    }

    /// <summary>Drawn without lighting: the colour and texture as they are (signs, skies, glows).</summary>
    public bool Unlit { get; set; }

    /// <summary>Both faces are drawn (leaves, flat signs).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>True for blended modes, which are drawn after solid ones and sorted farthest first.</summary>
    public bool IsTransparent => _renderMode is RenderMode.Transparent or RenderMode.Additive;

    /// <summary>Drawing order: 2000 opaque, 2450 cut-out, 3000 transparent, unless set; lower draws first.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? _renderMode switch
        {
            RenderMode.Opaque => 2000,
            RenderMode.Cutout => 2450,
            _ => 3000,
        };
        set => _renderQueue = value;
    }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>A named float; 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float value) ? value : 0f;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
        Version++;
    }

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>A named colour; clear black when the material has none of that name.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var value) ? value : default;

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : default;

    public void SetVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _vectors[name] = value;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var value) ? value : null;

    public void SetTexture(string name, Texture2D? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _textures[name] = value;
        Version++;
    }

    /// <summary>
    /// True for a solid, untextured surface of one colour between black and white that gives off no light and has no
    /// properties beyond colour and smoothness: drawn with a white material and its colour in the vertices it looks
    /// the same, so merged geometry may share one draw among several such materials.
    /// </summary>
    internal bool IsPlainColour
    {
        get
        {
            if (_renderMode != RenderMode.Opaque || _vectors.Count > 0 || _textures.Values.Any(t => t is not null))
            {
                return false;
            }
            foreach (var key in _floats.Keys)
            {
                if (key is not (SmoothnessProperty or SmoothnessOverrideProperty or CutoffProperty))
                {
                    return false;
                }
            }
            foreach (var (key, value) in _colors)
            {
                bool known = key switch
                {
                    ColorProperty => value.r is >= 0f and <= 1f && value.g is >= 0f and <= 1f && value.b is >= 0f and <= 1f,
                    EmissionColorProperty => value.r == 0f && value.g == 0f && value.b == 0f,
                    _ => false,
                };
                if (!known)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Takes every property and setting of <paramref name="source"/>; the name stays.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Copy(source._floats, _floats);
        Copy(source._colors, _colors);
        Copy(source._vectors, _vectors);
        Copy(source._textures, _textures);
        _renderMode = source._renderMode;
        _renderQueue = source._renderQueue;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        Version++;
    }

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        to.Clear();
        foreach (var (key, value) in from)
        {
            to[key] = value;
        }
    }
}
