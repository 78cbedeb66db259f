using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Audio;

/// <summary>
/// A level's sound of place: a bed that loops under everything (the wind on the walls, a hall's hush) and the
/// crackle of fire, which swells as the camera, the player's ear, comes near a torch or a brazier and is gone
/// beyond <see cref="fireReach"/>. Both play as effects, under the effects volume, from the level's start.
/// </summary>
public sealed class LevelAmbience : Behaviour
{
    public AudioClip? bedClip;
    /// <summary>0 to 1.</summary>
    public float bedVolume = 0.8f;
    public AudioClip? fireClip;
    /// <summary>At a flame; it falls with the square of the distance's share of the reach.</summary>
    public float fireVolume = 0.9f;
    /// <summary>Metres from the nearest flame at which the fire falls silent.</summary>
    public float fireReach = 8f;
    /// <summary>Where the level's flames burn.</summary>
    public Vector3[] flames = [];

    private AudioSource? _bed, _fire;

    public AudioSource? Bed => _bed;
    public AudioSource? FireSource => _fire;

    protected override void Awake()
    {
        _bed = Source("AmbienceBed");
        _fire = Source("AmbienceFire");
    }

    private AudioSource Source(string name)
    {
        var s = Engine.CreateObject(name, Transform).AddComponent<AudioSource>();
        s.Loop = true;
        s.Group = AudioGroup.Effects;
        return s;
    }

    protected override void Start()
    {
        if (_bed is not null && bedClip is not null)
        {
            _bed.Clip = bedClip;
            _bed.Volume = bedVolume;
            _bed.Play();
        }
        if (_fire is not null && fireClip is not null && flames.Length > 0)
        {
            _fire.Clip = fireClip;
            _fire.Volume = 0;
            _fire.Play();
            Update();
        }
    }

    protected override void Update()
    {
        if (_fire is not { IsPlaying: true }) return;
        var ear = Engine.GetSystem<RenderSystem>().MainCamera;
        if (ear is null) return;
        _fire.Volume = FireVolumeAt(ear.Transform.Position);
    }

    /// <summary>The fire's volume heard from <paramref name="ear"/>.</summary>
    public float FireVolumeAt(Vector3 ear)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < flames.Length; i++) nearest = MathF.Min(nearest, Vector3.DistanceSquared(ear, flames[i]));
        float close = 1 - MathF.Sqrt(nearest) / fireReach;
        return close <= 0 ? 0 : fireVolume * close * close;
    }
}
