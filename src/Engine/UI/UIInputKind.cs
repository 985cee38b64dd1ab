/*
 * Tags each queued UI event so ProcessInput picks its handling.
 */
namespace Lanternfield.Engine;

internal enum UIInputKind
{
    PointerMove = 0,
    PointerDown = 1,
    PointerUp = 2,
    PointerLeave = 3,
    Navigate = 4,
    Submit = 5,
    Cancel = 6,
}
