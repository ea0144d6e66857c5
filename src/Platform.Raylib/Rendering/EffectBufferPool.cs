using System.Numerics;
using Streetline.Platform.Rendering;
using RlTexture = Raylib_cs.Texture2D;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// Hands out a fresh <see cref="EffectBuffer"/> for each effect drawn in a frame. Rewriting a buffer that an earlier
/// draw of the same frame still uses makes a software driver finish all pending drawing first, so every draw of a
/// frame gets its own buffer, and frames alternate between two sets so a frame still being drawn is not waited for.
/// </summary>
internal sealed class EffectBufferPool : IDisposable
{
    private readonly List<EffectBuffer>[] _sets = [[], []];
    private List<EffectBuffer> _buffers;
    private int _frame;
    private int _current;

    public EffectBufferPool()
    {
        _buffers = _sets[0];
    }

    public int DrawCalls { get; private set; }

    public bool IsFull => Current.IsFull;

    private EffectBuffer Current
    {
        get
        {
            while (_current >= _buffers.Count)
            {
                _buffers.Add(new EffectBuffer());
            }
            return _buffers[_current];
        }
    }

    public void BeginFrame()
    {
        _frame++;
        _buffers = _sets[_frame & 1];
        _current = 0;
        DrawCalls = 0;
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => Current.AddQuad(a, b, c, d, color);

    public void Flush(RlTexture texture, bool additive)
    {
        var buffer = Current;
        if (buffer.QuadCount == 0)
        {
            return;
        }
        buffer.Flush(texture, additive);
        DrawCalls++;
        _current++;
    }

    public void Dispose()
    {
        foreach (var set in _sets)
        {
            foreach (var buffer in set)
            {
                buffer.Dispose();
            }
            set.Clear();
        }
    }
}
