using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Level;

/// <summary>
/// A thrown shuriken: it accelerates along its own forward axis until it strikes, can strike only after its
/// release time, strikes the first enemy it touches with its attack object's damage (no hit reaction), and goes
/// away at once after a hit or at the end of its lifetime. Half the throws ride along: one of its inner cameras,
/// chosen at random, shows the flight picture-in-picture, and the blade it would block is hidden.
/// </summary>
public sealed class DestoryWeapon : Behaviour, ITriggerHandler
{
    public const float Acceleration = 200f;

    public MeleeAttackObject? attackObject;

    /// <summary>Seconds before the shuriken destroys itself; a hit shortens it to 0.001.</summary>
    public float DestroyTime = 10f;

    /// <summary>Seconds after spawning before it can strike.</summary>
    public float releaseTime = 0.2f;

    public bool isReleased;
    public bool isCollide;
    public GameObject?[] innerCameras = [];
    public Texture2D?[] shurikenTxt = [];
    public WaitForSeconds camDelay = new(1f);

    private RigidBody? _body;

    protected override void Awake()
    {
        _body = GetComponent<RigidBody>();
        if (Random.Range(0, 10000) % 2 == 0) return;
        if (innerCameras is null || innerCameras.Length == 0) return;
        int index = Random.Range(0, 10000) % innerCameras.Length;
        innerCameras[index]?.SetActive(true);
        if (Transform.ChildCount == 0 || Transform.GetChild(0).GameObject.GetComponent<Renderer>() is not { } blade) return;
        blade.Enabled = false;
        if (shurikenTxt is not null && index < shurikenTxt.Length) blade.Material.MainTexture = shurikenTxt[index];
    }

    protected override void Start()
    {
        isReleased = false;
        StartRoutine(SetWeaponRelease());
        StartRoutine(DestoryWeaponOnTimeComplete());
    }

    protected override void FixedUpdate()
    {
        if (isCollide || _body is null) return;
        _body.AddRelativeForce(new Vector3(0, 0, Acceleration), ForceMode.Acceleration);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!isReleased || other.GameObject.Tag != LevelTags.Enemy || isCollide) return;
        isCollide = true;
        // Without an AI there is no one to strike: the star stops pushing and lives out its time.
        if (other.GameObject.GetComponent<AIController>() is not { } ai)
        {
            Log.Warning($"DestoryWeapon: \"{other.GameObject.Name}\" is an enemy without an AI controller to strike.");
            return;
        }
        if (attackObject is null)
        {
            Log.Warning("DestoryWeapon: the shuriken has no attack object to strike with.");
            return;
        }
        ai.TakeDamage(attackObject.damage, false);
        DestroyTime = 0.001f;
        StartRoutine(DestoryWeaponOnTimeComplete());
    }

    public void OnTriggerExit(Collider other) { }

    public IEnumerator<Wait> SetWeaponRelease()
    {
        yield return Wait.Seconds(releaseTime);
        isReleased = true;
    }

    public IEnumerator<Wait> DestoryWeaponOnTimeComplete()
    {
        yield return Wait.Seconds(DestroyTime);
        Destroy(GameObject);
    }

    public IEnumerator<Wait> showInnerCamera()
    {
        if (Transform.ChildCount < 2) yield break;
        var second = Transform.GetChild(1).GameObject;
        second.SetActive(true);
        yield return camDelay;
        second.SetActive(false);
    }
}
