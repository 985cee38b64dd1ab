/*
 * Turns an embedded JSON description into an input asset and gives typed access to the nine
 * actions of its "PlayerControl" map. The text is cached in a static field shared by the whole
 * process, while the constructor parses it into a new asset for each instance and looks up the map
 * and its actions once. Callers reach the actions through the small struct that PlayerControl
 * returns, either subscribing to single actions or registering one callbacks object for all of
 * them. Enabling, masking and disposing are passed on to the asset, so the wrapper itself keeps
 * only the looked-up references and the registered callbacks object.
 */
using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Typed wrapper around the player's keyboard and gamepad action map "PlayerControl". Every user
/// builds its own copy, so two users never share action state; the map starts disabled and each
/// owner enables it while the owner itself is enabled.
/// </summary>
public class GameplayControl : IEnumerable<InputAction>, IDisposable
{
    /// <summary>Name of the embedded description in the game assembly.</summary>
    public const string ResourceName = "GameplayControl.inputactions.json";

    /// <summary>
    /// Null until Json is first read. If that read throws, the field stays null and the next use
    /// tries again.
    /// </summary>
    private static string? json;

    private readonly InputActionMap m_PlayerControl;
    /// <summary>
    /// The callbacks object now hooked to the actions, or null. It is kept here and not in
    /// PlayerControlActions because that struct is made anew on each access and could not remember
    /// whom to unhook.
    /// </summary>
    private IPlayerControlActions? m_PlayerControlActionsCallbackInterface;
    private readonly InputAction m_PlayerControl_Jump;
    private readonly InputAction m_PlayerControl_Melee;
    private readonly InputAction m_PlayerControl_Throw;
    private readonly InputAction m_PlayerControl_Parachute;
    private readonly InputAction m_PlayerControl_MoveLeft;
    private readonly InputAction m_PlayerControl_MoveRight;
    private readonly InputAction m_PlayerControl_Pause;
    private readonly InputAction m_PlayerControl_CloseInfor;
    private readonly InputAction m_PlayerControl_FinishLevelShortcut;

    /// <summary>Builds a fresh asset driven by the current input system.</summary>
    public GameplayControl()
    {
        // Only the text is shared between instances; parsing it here is what gives each wrapper
        // its own actions and enabled state.
        asset = InputActionAsset.FromJson(Json);
        // Lookups go by name, so each string must match the JSON, including the spaces in "Move
        // Left" and the spelling "Close Infor". A missing name throws here, at construction, and
        // not at the first key press; that is also why the null-forgiving marks hold.
        m_PlayerControl = asset.FindActionMap("PlayerControl", throwIfNotFound: true)!;
        m_PlayerControl_Jump = m_PlayerControl.FindAction("Jump", throwIfNotFound: true)!;
        m_PlayerControl_Melee = m_PlayerControl.FindAction("Melee", throwIfNotFound: true)!;
        m_PlayerControl_Throw = m_PlayerControl.FindAction("Throw", throwIfNotFound: true)!;
        m_PlayerControl_Parachute = m_PlayerControl.FindAction("Parachute", throwIfNotFound: true)!;
        m_PlayerControl_MoveLeft = m_PlayerControl.FindAction("Move Left", throwIfNotFound: true)!;
        m_PlayerControl_MoveRight = m_PlayerControl.FindAction("Move Right", throwIfNotFound: true)!;
        m_PlayerControl_Pause = m_PlayerControl.FindAction("Pause", throwIfNotFound: true)!;
        m_PlayerControl_CloseInfor = m_PlayerControl.FindAction("Close Infor", throwIfNotFound: true)!;
        m_PlayerControl_FinishLevelShortcut = m_PlayerControl.FindAction("FinishLevelShortcut", throwIfNotFound: true)!;
    }

    /// <summary>The embedded description (read once per process).</summary>
    public static string Json => json ??= ReadEmbedded();

    public InputActionAsset asset { get; }

    /// <summary>
    /// Stored on this instance's asset, so setting it leaves other wrappers as they were.
    /// </summary>
    public InputBinding? bindingMask
    {
        get => asset.bindingMask;
        set => asset.bindingMask = value;
    }

    public IReadOnlyList<string>? devices
    {
        get => asset.devices;
        set => asset.devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    /// <summary>
    /// A new struct each time, but every copy points at the same wrapper, so callbacks set through
    /// one are seen and replaced through another.
    /// </summary>
    public PlayerControlActions PlayerControl => new(this);

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Acts on the whole asset, whereas PlayerControl.Enable() acts on that one map.
    /// </summary>
    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    /// <summary>Destroys the asset: held actions report canceled, then it goes quiet for good.</summary>
    public void Dispose() => asset.Dispose();

    private static string ReadEmbedded()
    {
        // GetManifestResourceStream returns null for an unknown name; the exception makes a
        // missing or renamed resource show up by name in the first constructor call.
        using var stream = typeof(GameplayControl).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game assembly lacks its embedded '{ResourceName}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Access to the actions of "PlayerControl"; holds only its wrapper.</summary>
    public readonly struct PlayerControlActions
    {
        /// <summary>
        /// Null in a default struct, whose members then throw; get the struct from PlayerControl.
        /// </summary>
        private readonly GameplayControl m_Wrapper;

        public PlayerControlActions(GameplayControl wrapper) => m_Wrapper = wrapper;

        public InputAction Jump => m_Wrapper.m_PlayerControl_Jump;

        public InputAction Melee => m_Wrapper.m_PlayerControl_Melee;

        public InputAction Throw => m_Wrapper.m_PlayerControl_Throw;

        public InputAction Parachute => m_Wrapper.m_PlayerControl_Parachute;

        public InputAction MoveLeft => m_Wrapper.m_PlayerControl_MoveLeft;

        public InputAction MoveRight => m_Wrapper.m_PlayerControl_MoveRight;

        public InputAction Pause => m_Wrapper.m_PlayerControl_Pause;

        public InputAction CloseInfor => m_Wrapper.m_PlayerControl_CloseInfor;

        public InputAction FinishLevelShortcut => m_Wrapper.m_PlayerControl_FinishLevelShortcut;

        public bool enabled => Get().enabled;

        /// <summary>
        /// Lets the struct be passed wherever an InputActionMap is expected.
        /// </summary>
        public static implicit operator InputActionMap(PlayerControlActions set) => set.Get();

        public InputActionMap Get() => m_Wrapper.m_PlayerControl;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Replaces the registered callbacks object (null for none) on all nine actions and all three phases.</summary>
        public void SetCallbacks(IPlayerControlActions? instance)
        {
            // The old object is unhooked before the new one is hooked, so registering the same
            // object twice still leaves one handler per phase. Handlers added straight to an
            // action, as GameManager does with FinishLevelShortcut, are not touched.
            var old = m_Wrapper.m_PlayerControlActionsCallbackInterface;
            if (old != null)
            {
                Route(old, subscribe: false);
            }

            m_Wrapper.m_PlayerControlActionsCallbackInterface = instance;
            if (instance != null)
            {
                Route(instance, subscribe: true);
            }
        }

        /// <summary>
        /// Hooks or unhooks 9 actions in 3 phases, 27 subscriptions in all. A new action needs a
        /// line here besides its field, lookup, property and interface method.
        /// </summary>
        private void Route(IPlayerControlActions target, bool subscribe)
        {
            Hook(Jump, target.OnJump, subscribe);
            Hook(Melee, target.OnMelee, subscribe);
            Hook(Throw, target.OnThrow, subscribe);
            Hook(Parachute, target.OnParachute, subscribe);
            Hook(MoveLeft, target.OnMoveLeft, subscribe);
            Hook(MoveRight, target.OnMoveRight, subscribe);
            Hook(Pause, target.OnPause, subscribe);
            Hook(CloseInfor, target.OnCloseInfor, subscribe);
            Hook(FinishLevelShortcut, target.OnFinishLevelShortcut, subscribe);
        }

        private static void Hook(InputAction action, Action<InputAction.CallbackContext> handler, bool subscribe)
        {
            if (subscribe)
            {
                action.started += handler;
                action.performed += handler;
                action.canceled += handler;
            }
            else
            {
                // Removal works although Route makes new delegates for each call, because
                // delegates compare equal when target object and method are the same.
                action.started -= handler;
                action.performed -= handler;
                action.canceled -= handler;
            }
        }
    }

    /// <summary>Receives every phase of every action of "PlayerControl" once registered with SetCallbacks.</summary>
    public interface IPlayerControlActions
    {
        /// <summary>
        /// A press that is started, performed and canceled calls this three times; the context
        /// tells the phases apart.
        /// </summary>
        void OnJump(InputAction.CallbackContext context);

        void OnMelee(InputAction.CallbackContext context);

        void OnThrow(InputAction.CallbackContext context);

        void OnParachute(InputAction.CallbackContext context);

        void OnMoveLeft(InputAction.CallbackContext context);

        void OnMoveRight(InputAction.CallbackContext context);

        void OnPause(InputAction.CallbackContext context);

        void OnCloseInfor(InputAction.CallbackContext context);

        void OnFinishLevelShortcut(InputAction.CallbackContext context);
    }
}
