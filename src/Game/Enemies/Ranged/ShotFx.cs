using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>What an enemy's or a boss's gun shows and plays as a shot leaves.</summary>
public static class ShotFx
{
    /// <summary>
    /// The muzzle flash moved to the muzzle (turned with it when <paramref name="rotation"/> is given) and
    /// restarted, and the shot sound; a missing flash, source or clip is skipped.
    /// </summary>
    public static void Play(GameObject? flash, Vector3 at, Quaternion? rotation, AudioSource? source, AudioClip? clip)
    {
        if (flash.Exists())
        {
            flash.Transform.Position = at;
            if (rotation is { } r) flash.Transform.Rotation = r;
            var ps = flash.GetComponent<ParticleSystem>();
            if (ps.Exists()) ps.Restart();
        }
        if (source.Exists() && clip is not null) source.PlayOneShot(clip);
    }
}
