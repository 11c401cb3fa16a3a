namespace Skidfire.Engine.Tweening;

/// <summary>How a rotation tween gets from its start to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way (never more than half a turn).</summary>
    Fast,
    /// <summary>Each Euler angle moves the whole way written, so 360 is a full turn and 720 two.</summary>
    FastBeyond360,
}
