namespace Lanternfield.Engine;

/// <summary>The steps of one frame, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>Device changes become action phases and UI events; subscribers run now.</summary>
    Input = 0,

    /// <summary>Fixed physics steps: FixedUpdate, the world step, then contact messages.</summary>
    Physics = 1,

    Update = 2,

    /// <summary>Routines waiting for a frame, seconds or a condition resume; due delayed calls run.</summary>
    Routines = 3,

    LateUpdate = 4,

    /// <summary>Removals take effect; scene loads build and activate.</summary>
    Removal = 5,

    /// <summary>The host reads render data; the GUI pass runs.</summary>
    Draw = 6,

    /// <summary>Routines waiting for the end of the frame resume; per-frame records are written.</summary>
    EndOfFrame = 7,
}
