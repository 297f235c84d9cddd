using System.Numerics;
using Colvia.Core;
using Colvia.Engine;
using Colvia.Engine.Particles;
using Velkin.DelayHandling;

namespace Colvia.SceneManagement;

/// <summary>
/// Places and switches on the level-end confetti along the bottom edge of the view, switches it off after
/// its life time, and can call the requester back at a fraction of that time. A requester still waiting when
/// the confetti would end can keep it going until it is ready.
/// </summary>
public sealed class ParticleSpawner : Component
{
    /// <summary>The level-end effect.</summary>
    public ParticleData levelEndParticleData = new();

    /// <summary>The registered spawner.</summary>
    public static ParticleSpawner? Instance => SingleInstance<ParticleSpawner>.Instance;

    // Each start or extension of the effect; a switch-off that was due for an earlier one leaves it on.
    private int _generation;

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
        SwitchOffAfter(levelEndParticleData.ParticleTotalLifeTime);
    }

    /// <summary>
    /// Keeps the effect going until <paramref name="over"/> holds: each emitter that has stopped throwing starts a
    /// new burst, so the confetti does not run out while a requester still waits. Then the last pieces fall and the
    /// effect is switched off after the rest of a life time.
    /// </summary>
    public void KeepLevelEndParticleUntil(Func<bool> over)
    {
        var holder = levelEndParticleData.ParticleHolder;
        if (holder == null)
        {
            return;
        }

        _generation++;
        holder.SetActive(true);
        StartRoutine(KeepGoing(holder, over));
    }

    private IEnumerator<Wait> KeepGoing(SceneObject holder, Func<bool> over)
    {
        while (holder != null && !over())
        {
            foreach (var emitter in holder.GetComponentsInChildren<ParticleEmitter>())
            {
                if (!emitter.IsEmitting)
                {
                    emitter.Play();
                }
            }

            yield return Wait.NextFrame;
        }

        SwitchOffAfter(levelEndParticleData.ParticleTotalLifeTime);
    }

    private void SwitchOffAfter(float seconds)
    {
        var holder = levelEndParticleData.ParticleHolder;
        var generation = ++_generation;
        _ = new Delay(seconds, () =>
        {
            // The holder may have gone with its scene before the delay is due.
            if (holder != null && generation == _generation)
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
