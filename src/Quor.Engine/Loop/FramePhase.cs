namespace Quor.Engine.Loop;

/// <summary>
/// Points of the frame where engine systems (input, physics, animation, drawing) plug in. A frame runs:
/// pending scene loads; <see cref="Input"/>; start calls; fixed updates, each followed by <see cref="AfterFixedStep"/>
/// and the fixed-step routines; updates; routines and timed calls; <see cref="Animate"/>; late updates;
/// <see cref="Render"/>; end-of-frame routines; <see cref="EndOfFrame"/>; deferred destroys.
/// </summary>
public enum FramePhase
{
    Input,
    AfterFixedStep,
    Animate,
    Render,
    EndOfFrame,
}
