using Bulwark.Engine;

namespace Bulwark.Game.Board;

/// <summary>The two touch rules module cells and floor cells share.</summary>
internal static class TouchFilters
{
    /// <summary>
    /// First-touch filter: touch 0 beginning makes later pick-ups wait until it ends, so a second
    /// finger never picks anything up.
    /// </summary>
    public static void UpdateFirstTouch(InputSystem input, ref bool isFirstTouchValid)
    {
        if (input.TouchCount == 0) return;
        var t = input.GetTouch(0);
        if (t.Phase == TouchPhase.Began) isFirstTouchValid = false;
        else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) isFirstTouchValid = true;
    }

    /// <summary>Release filter: only the end of the finger that picked up counts; anything else forgets the finger.</summary>
    public static bool ReleaseIsOurs(InputSystem input, ref int activeFingerId)
    {
        if (activeFingerId == -1) return true;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == activeFingerId && t.Phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
        }
        activeFingerId = -1;
        return false;
    }
}
