/*
 * Moves the focus, submits and cancels using the results of the last layout: the visible list, the
 * widgets' screen rectangles and the current stamp. Every choice passes through IsCandidate or the
 * similar test in CancelNow, so hidden, disabled or covered widgets are passed over. When nothing
 * usable is focused, navigation and submit both just pick a starting widget.
 */
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>Focus: arrow-key and gamepad navigation between the widgets, submit and cancel.</summary>
public sealed partial class UIEventSystem
{
    /// <summary>
    /// The stamp test comes first: a widget the last layout did not visit has an outdated
    /// screenRect. The hit test in Reachable runs last, only for widgets that pass the rest.
    /// </summary>
    private bool IsCandidate(Selectable s) =>
        s.visitStamp == stamp && s.navigable && s.isActiveAndEnabled && s.IsInteractable() && Reachable(s);

    /// <summary>A widget another one covers (a panel over the HUD) cannot take the focus.</summary>
    private bool Reachable(Selectable s) => Receiver(HitGraphic(s.screenRect.center)) == s.gameObject;

    private void NavigateNow(MoveDirection direction)
    {
        var current = Selected != null && IsCandidate(Selected) ? Selected : null;
        if (current == null)
        {
            Selected = FirstCandidate();
            return;
        }

        // The widget gets the first chance at the direction; true means it used the press itself,
        // so the focus stays.
        if (current.Move(direction))
        {
            return;
        }

        // Screen rectangles have y down, so Up is negative Y.
        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        var fromRect = current.screenRect;
        var from = fromRect.center;
        Selectable? best = null;
        float bestCost = float.MaxValue;
        float bestOffset = float.MaxValue;
        for (int i = 0; i < visible.Count; i++)
        {
            var c = visible[i];
            if (c == current || !IsCandidate(c))
            {
                continue;
            }

            var r = c.screenRect;
            var v = r.center - from;
            // Only widgets whose centre lies more than half a pixel ahead in the pressed direction
            // compete.
            if (Vector2.Dot(v, dir) <= 0.5f)
            {
                continue;
            }

            // Measured between the edges, so a wide button over a row of two leads to that row and
            // not to the one straight below it further down. Sideways gaps count three times.
            bool horizontal = dir.X != 0;
            float gap = horizontal
                ? (dir.X > 0 ? r.x - fromRect.xMax : fromRect.x - r.xMax)
                : (dir.Y > 0 ? r.y - fromRect.yMax : fromRect.y - r.yMax);
            // The sideways gap is 0 when the two rectangles overlap across the direction of
            // travel.
            float side = horizontal
                ? MathF.Max(0, MathF.Max(r.y - fromRect.yMax, fromRect.y - r.yMax))
                : MathF.Max(0, MathF.Max(r.x - fromRect.xMax, fromRect.x - r.xMax));
            // Overlapping edges give a negative gap, which counts as 0. A widget 10 pixels ahead
            // and in line costs 10; one 2 ahead but 5 to the side costs 2 + 15 = 17 and loses.
            float cost = MathF.Max(0, gap) + (3f * side);
            float offset = MathF.Abs(horizontal ? v.Y : v.X);
            // Costs within half a pixel count as equal, and the better centred widget wins; if
            // that ties too, the earlier one in layout order stays.
            if (cost < bestCost - 0.5f || (cost <= bestCost + 0.5f && offset < bestOffset - 0.5f))
            {
                bestCost = cost;
                bestOffset = offset;
                best = c;
            }
        }

        if (best != null)
        {
            Selected = best;
        }
    }

    /// <summary>The reachable widget nearest the top, then the left.</summary>
    private Selectable? FirstCandidate()
    {
        Selectable? best = null;
        for (int i = 0; i < visible.Count; i++)
        {
            var c = visible[i];
            if (!IsCandidate(c))
            {
                continue;
            }

            if (best == null)
            {
                best = c;
                continue;
            }

            var a = c.screenRect.center;
            var b = best.screenRect.center;
            // Centres within half a pixel in height count as one row, so (80, 50.6) beats (200,
            // 50.3) by being further left.
            if (a.Y < b.Y - 0.5f || (MathF.Abs(a.Y - b.Y) <= 0.5f && a.X < b.X))
            {
                best = c;
            }
        }

        return best;
    }

    private void SubmitNow()
    {
        if (Selected != null && IsCandidate(Selected))
        {
            Selected.Submit();
        }
        else
        {
            // This press only places the focus; a further one submits.
            Selected = FirstCandidate();
        }
    }

    private void CancelNow()
    {
        // Runs backwards because later widgets are laid out on top, so the topmost usable cancel
        // button is clicked, and only that one. It need not be navigable.
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            if (visible[i] is Button { isCancelButton: true } b && b.isActiveAndEnabled && b.IsInteractable() && Reachable(b))
            {
                b.Click();
                return;
            }
        }
    }
}
