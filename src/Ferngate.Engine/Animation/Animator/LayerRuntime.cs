/*
 * Stores the playback position of one controller layer: the current state's times and, while Next
 * is not -1, the destination's own times and the progress of the transition between them.
 */
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>Where one layer's state machine stands.</summary>
internal sealed class LayerRuntime(AnimatorControllerLayer definition, int index)
{
    public AnimatorControllerLayer Definition { get; } = definition;

    public int Index { get; } = index;

    public float Weight { get; set; }

    public bool[]? Mask { get; set; }

    public int Current { get; set; }

    public float CurrentTime { get; set; }

    public float CurrentPrevious { get; set; }

    public bool CurrentEntered { get; set; }

    /// <summary>Destination of the running transition, or -1.</summary>
    public int Next { get; set; } = -1;

    public float NextTime { get; set; }

    public float NextPrevious { get; set; }

    public bool NextEntered { get; set; }

    public float TransitionElapsed { get; set; }

    public float TransitionDuration { get; set; }

    public AnimatorStateTransition? Transition { get; set; }

    public PendingPlay? Pending { get; set; }

    /// <summary>
    /// Gives 0 with no destination and 1 at once for a duration of zero or less, which also avoids
    /// dividing by zero; 0.1 s into a 0.4 s transition gives 0.25.
    /// </summary>
    public float TransitionWeight => Next < 0 ? 0f : TransitionDuration <= 0f ? 1f : Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f);
}
