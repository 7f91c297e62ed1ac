using System.Numerics;

namespace Engine;

/// <summary>A particle effect, kept shallow: it holds the positions of its live particles and records what was asked.</summary>
public sealed class ParticleSystem : Component
{
    private readonly List<Vector3> _particles = new();

    public int ParticleCount => _particles.Count;
    public int PlayCalls { get; private set; }
    public bool IsPlaying { get; private set; }

    public void Play() { PlayCalls++; IsPlaying = true; }
    public void Stop() => IsPlaying = false;

    public void Emit(Vector3 position) => _particles.Add(position);
    public void Kill(int index) { if (index >= 0 && index < _particles.Count) _particles.RemoveAt(index); }
    public void Clear() => _particles.Clear();

    /// <summary>Copies the live particles' positions into the buffer; returns how many were copied.</summary>
    public int GetParticles(Span<Vector3> into)
    {
        var n = Math.Min(into.Length, _particles.Count);
        for (var i = 0; i < n; i++) into[i] = _particles[i];
        return n;
    }
}
