namespace Fletch.Engine;

/// <summary>
/// What an image draws. The plain shapes fill the rectangle (with <see cref="Image.PreserveAspect"/>
/// a circle stays round); icons are drawn in the largest square centred in the rectangle, in the
/// image's colour, as flat vector art.
/// </summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    /// <summary>A circle outline; <see cref="Image.OutlineWidth"/> gives its thickness (a tenth of the size when 0).</summary>
    Ring,
    TriangleUp,
    TriangleDown,
    TriangleLeft,
    TriangleRight,
    /// <summary>A pointing hand, for the drag hint.</summary>
    Hand,
    Speaker,
    SpeakerMuted,
    Music,
    /// <summary>A phone with vibration marks.</summary>
    Vibration,
    /// <summary>A diagonal bar across the rectangle, laid over an icon to show that it is off.</summary>
    Slash,
    Pause,
    Play,
    Gear,
    Star,
    Coin,
    ArrowRight,
    ArrowLeft,
    ArrowUp,
    ArrowDown,
    Check,
    Cross,
    Retry,
    Home,
    Heart,
    Lock,
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for horizontal fills <see cref="Left"/> or <see cref="Right"/>, for
/// vertical <see cref="Bottom"/> or <see cref="Top"/>, for radial the edge the sweep starts at.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 2, Top = 3 }
