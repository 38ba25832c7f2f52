/// <summary>Stand-in: the bomb (type 1). Minimal for now: firing plays the activated sound only.</summary>
public class BombTile : TriggerTile
{
    public bool spawnTimeBomb = true;
}

/// <summary>Stand-in: the time bomb (type 6); while one exists the board is not declared stable. Minimal for now: it never goes off.</summary>
public class TimeBombTile : BombTile
{
    public float timeToDetonate = 3f;
}
