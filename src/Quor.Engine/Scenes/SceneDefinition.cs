using Quor.Engine.Objects;

namespace Quor.Engine.Scenes;

/// <summary>How a registered scene is made: its builder creates its objects (they land in the scene).</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);
