using System.Numerics;

namespace KelFramework;

/// <summary>The sound of a particle effect: its trigger follows the first particle, and an entering collider plays the effect sound.</summary>
public sealed class EffectSound : Component, ITriggerEnterReceiver
{
    public ParticleSystem? ps;
    public Vector3[] particleList = Array.Empty<Vector3>();
    public ITriggerArea? col;
    public bool isFollow;
    public AudioEffectVolume? asv;

    protected override void OnCreate()
    {
        col = Owner.GetComponent<ITriggerArea>();
        asv = Owner.GetComponent<AudioEffectVolume>();
    }

    protected override void OnUpdate()
    {
        if (!isFollow || World.Clock.FrameCount % 20 != 0 || ps == null) return;
        particleList = new Vector3[ps.ParticleCount];
        var n = ps.GetParticles(particleList);
        if (n == 0)
        {
            if (col != null) col.Enabled = false;
            return;
        }
        if (col != null) col.Enabled = true;
        Owner.Position = particleList[0];
    }

    /// <summary>Another shape entered the trigger.</summary>
    public void OnTriggerEnter(Shape2D other)
    {
        if (asv != null && !asv.IsPlaying()) asv.Play();
    }
}
