/// <summary>Four numbers held in place (one per straight direction), copied with the cell that holds them.</summary>
[System.Runtime.CompilerServices.InlineArray(4)]
public struct FourInts
{
    private int first;
}
