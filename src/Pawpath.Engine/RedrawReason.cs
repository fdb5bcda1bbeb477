namespace Pawpath.Engine;

/// <summary>Why a frame was drawn while unchanged frames are skipped.</summary>
public enum RedrawReason
{
    /// <summary>Every frame is drawn (skipping is off).</summary>
    Always,
    /// <summary>The draw calls differ from the last drawn frame's.</summary>
    Changed,
    /// <summary>Pointer or typed input this frame.</summary>
    Input,
    /// <summary>Asked for: the first frame, focus changes, screenshots, <see cref="GameHost.RequestRedraw"/>.</summary>
    Requested,
    /// <summary>Nothing changed for a second; drawn anyway in case the window lost its contents.</summary>
    Refresh,
}
