/*
 * Builds small headless scenes for the physics tests and records what happens in them. PhysicsRig
 * owns the host, and its helpers put objects straight into the host's runtime, where they take
 * part once Step runs frames. An EventLog attached through Listen gathers the trigger and contact
 * callbacks of its object, while a FramePusher feeds force into the rigid body beside it.
 * Disposing the rig disposes the host, so a test holds the rig in a using.
 */
using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Physics;

/// <summary>A headless host with helpers to place boxes, bodies and zones, at the game's sizes.</summary>
public sealed class PhysicsRig : IDisposable
{
    public static readonly Vector3 BikeSize = new(0.6f, 1.2f, 2f);
    public static readonly Vector3 CarSize = new(2.5f, 2f, 6f);

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld Physics => Host.Runtime.Physics;

    public PhysicsRig(float frameTime = 1f / 60f, bool gravity = false)
    {
        // The physics step is fixed at 0.01 s whatever the frame time. At the default 1/60 s a
        // frame covers one or two steps, so tests that count single steps pass a frame time of
        // 0.01.
        Host = new HeadlessHost(new RuntimeOptions { FixedDeltaTime = 0.01f }, frameTime);
        // World gravity is zero unless asked for, so even a body with UseGravity set floats in a
        // default rig.
        if (!gravity) Physics.Gravity = Vector3.Zero;
    }

    /// <summary>A box collider on a new object; with <paramref name="body"/> it also gets a rigid body.</summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false,
        Action<Rigidbody>? body = null, string? tag = null, Transform? parent = null)
    {
        var go = Runtime.CreateObject(name, parent);
        if (tag != null) go.Tag = tag;
        // Without a parent the position is in world space; with one it is an offset in the
        // parent's space.
        if (parent == null) go.Transform.Position = position;
        else go.Transform.LocalPosition = position;
        // Gravity is switched off before the caller's callback runs, so the callback can switch it
        // on again.
        if (body != null) go.AddComponent<Rigidbody>(rb => { rb.UseGravity = false; body(rb); });
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return go;
    }

    public GameObject Bike(Vector3 position, float speed) =>
        Box("bike", position, BikeSize, tag: "Player", body: rb => { rb.Mass = 200f; rb.Velocity = new Vector3(0, 0, speed); });

    public GameObject Car(Vector3 position, float speed) =>
        Box("car", position, CarSize, tag: "Traffic Car", body: rb => { rb.Mass = 1200f; rb.Velocity = new Vector3(0, 0, speed); });

    public static EventLog Listen(GameObject go, string? label = null)
    {
        var log = go.AddComponent<EventLog>();
        log.Label = label ?? go.Name;
        return log;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the trigger and contact events its object receives, with the physics step they came on.</summary>
public sealed class EventLog : Behaviour
{
    public string Label = "";
    public readonly List<string> Lines = new();
    public readonly List<Contact> Contacts = new();
    public readonly List<(bool enter, Collider other, long step)> Triggers = new();
    public Action<Collider>? OnEnter;
    public Action<Contact>? OnContact;

    long StepNow => Runtime.Physics.StepCount;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The event is stored before OnEnter runs, so a handler that reads the log already finds
        // it there.
        Triggers.Add((true, other, StepNow));
        Lines.Add($"enter {other.GameObject.Name}");
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Triggers.Add((false, other, StepNow));
        Lines.Add($"exit {other.GameObject.Name}");
    }

    protected internal override void OnContactEnter(Contact contact)
    {
        Contacts.Add(contact);
        Lines.Add($"contact {contact.GameObject.Name}");
        OnContact?.Invoke(contact);
    }

    protected internal override void OnContactExit(Contact contact) => Lines.Add($"contact-end {contact.GameObject.Name}");

    /// <summary>
    /// Matches the whole line, so counting "contact wall" leaves out "contact-end wall".
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);
}

/// <summary>Pushes its rigid body every frame with a force scaled by the frame time, as the game's drivers do.</summary>
public sealed class FramePusher : Behaviour
{
    public Vector3 ForcePerSecond;
    public ForceMode Mode = ForceMode.Force;
    Rigidbody? body;

    protected internal override void OnStart() => body = GetComponent<Rigidbody>();
    /// <summary>
    /// Forces add up until the next physics step and are then cleared. Over one second the frames
    /// add ForcePerSecond × the sum of their times, the same total at 30 or 144 frames per second.
    /// </summary>
    protected internal override void OnFrame() => Expect.Present(body).AddForce(ForcePerSecond * Time.DeltaTime, Mode);
}
