/// <summary>How a matched group is destroyed, decided by the first power tile in it.</summary>
public enum KindOfMatch { Normal = 0, Directional = 1, Bomb = 2 }
