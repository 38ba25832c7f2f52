using Quor.Engine.Objects;

namespace TamblinGames.Engine.Audio;

/// <summary>The listener of the plain audio path; sounds are not placed in space, so it only marks which object listens.</summary>
public sealed class AudioListener : Component { }
