namespace Core.Json.Missions;

/// <summary>The kind of a mission; NONE means "any" in queries. VIDEO_REWARD and NEXT_PLANET name pop-up groups only.</summary>
public enum MissionType { NONE = 0, PROGRESS = 1, COLLECT_TILES = 2, PROGRESS_EVENT = 3, MASTER = 4, VIDEO_REWARD = 5, NEXT_PLANET = 6 }

/// <summary>Where a mission stands; NONE means "any" in queries.</summary>
public enum MissionState { NONE = 0, NOT_ACTIVE = 1, ACTIVE = 2, FINISHED = 3 }

/// <summary>How a character shows in the album.</summary>
public enum CharacterAlbumState { NONE = 0, LOCKED = 1, UNLOCKED = 2, UNKNOWN = 3, COMING_SOON = 4, DISABLED = 5 }

/// <summary>How a character becomes active: through its missions, or only when granted as a reward.</summary>
public enum CharacterActivationType { NONE = 0, MISSION_ACTIVATION = 1, REWARD = 2 }
