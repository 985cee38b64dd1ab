namespace Lanternfield.Engine;

/// <summary>Which moments a behaviour type overrides; found once per type.</summary>
[Flags]
internal enum MomentSet
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    OnDisable = 1 << 2,
    Start = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    FixedUpdate = 1 << 6,
    TriggerEnter = 1 << 7,
    TriggerStay = 1 << 8,
    TriggerExit = 1 << 9,
    CollisionEnter = 1 << 10,
    CollisionStay = 1 << 11,
    CollisionExit = 1 << 12,
    OnGUI = 1 << 13,
    OnDestroy = 1 << 14,
}
