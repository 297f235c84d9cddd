using System.Numerics;
using Colvia.Core;
using Colvia.Engine;
using Velkin.DelayHandling;

namespace Colvia.SceneManagement;

/// <summary>
/// Places and switches on the level-end confetti along the bottom edge of the view, switches it off after
/// its life time, and can call the requester back at a fraction of that time.
/// </summary>
public sealed class ParticleSpawner : Component
{
    /// <summary>The level-end effect.</summary>
    public ParticleData levelEndParticleData = new();

    /// <summary>The registered spawner.</summary>
    public static ParticleSpawner? Instance => SingleInstance<ParticleSpawner>.Instance;

    /// <summary>Places the two emitters on the bottom edge of the view (three quarters and one quarter across), starts and times the effect, and calls the event when due.</summary>
    public void SpawnLevelEndParticle(ParticleEvent particleEvent)
    {
        var data = levelEndParticleData;
        if (CameraController.Instance is { } cam && cam != null && data.ParticleHolder is { } holder && holder.Transform.ChildCount >= 2)
        {
            var l = cam.BottomLeftWorldPos;
            var r = cam.TopRightWorldPos.X;
            var w = r - l.X;
            holder.Transform.GetChild(0).Position = new Vector3(r - (0.25f * w), l.Y, 0);
            holder.Transform.GetChild(1).Position = new Vector3(r - (0.75f * w), l.Y, 0);
        }
        else
        {
            Log.Warning("ParticleSpawner: no camera controller or no two emitters; the confetti plays where it is.");
        }

        SpawnLevelEndParticle();
        _ = new Delay(data.ParticleTotalLifeTime * particleEvent.InvokeTimeNormalized, () => particleEvent.Event?.Invoke());
    }

    /// <summary>Starts the effect where it is and switches it off after its life time.</summary>
    public void SpawnLevelEndParticle()
    {
        var holder = levelEndParticleData.ParticleHolder;
        if (holder == null)
        {
            Log.Warning("ParticleSpawner: no particle holder is configured; no confetti plays.");
            return;
        }

        holder.SetActive(true);
        _ = new Delay(levelEndParticleData.ParticleTotalLifeTime, () =>
        {
            // The holder may have gone with its scene before the delay is due.
            if (holder != null)
            {
                holder.SetActive(false);
            }
        });
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        SingleInstance<ParticleSpawner>.ReplaceExisting(this);
        levelEndParticleData.ParticleHolder?.SetActive(false);
    }
}
