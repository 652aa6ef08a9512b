using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Physics;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net.Protocol;

namespace Polo.Game.Match;

/// <summary>The ball: every member simulates its own copy; a mallet contact pushes every copy alike.</summary>
public class Ball : MonoBehaviour
{
    public const string BallTag = "Ball";
    public const float HitForce = 1100f;

    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public LumoView? PV { get; set; }
    public Rigidbody? body;
    public SphereCollider? sphereCollider;

    /// <summary>Throws this copy has taken, from every member's mallets.</summary>
    public int HitCount { get; private set; }

    private Log log = null!;

    public override void Awake()
    {
        log = Device.Log;
        position = transform.position;
        rotation = transform.rotation;
    }

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        body = GetComponent<Rigidbody>();
        sphereCollider = GetComponent<SphereCollider>();
    }

    /// <summary>True from a goal until the ball is back in the middle: the riders then ride back to their halves.</summary>
    public bool IsResetting { get; private set; }

    public void ResetBall(float delay)
    {
        IsResetting = true;
        Invoke(nameof(Reset), delay);
    }

    /// <summary>Back to the starting pose, motion stopped, colliding again; gravity is left as it is.</summary>
    public void Reset()
    {
        IsResetting = false;
        transform.position = position;
        transform.rotation = rotation;
        var b = body ?? GetComponent<Rigidbody>();
        if (b is not null)
        {
            b.position = position;
            b.rotation = rotation;
            b.velocity = Vector3.Zero;
            b.angularVelocity = Vector3.Zero;
        }
        var c = sphereCollider ?? GetComponent<SphereCollider>();
        if (c is not null) c.enabled = true;
    }

    /// <summary>A throw from this member: take the ball, then push it on every member.</summary>
    public void ThrowAt(Vector3 forward)
    {
        var pv = PV ?? GetComponent<LumoView>();
        pv?.RequestOwnership();
        pv?.RPC(RemoteCalls.ThrowBall, RpcTarget.ToAll, forward);
    }

    [LumoRPC]
    public void ThrowBall(Vector3 forward)
    {
        var b = body ?? GetComponent<Rigidbody>();
        if (b is not null)
        {
            b.AddForce(forward * HitForce, ForceMode.Force);
            b.useGravity = true;
        }
        HitCount++;
        GetComponent<AudioSource>()?.Play();
        log.Info("Force has been applied on ball.");
    }
}
