/// <summary>A pair of whole numbers: a row and a column offset.</summary>
public struct TwoInt(int row, int col)
{
    public int row = row;
    public int col = col;
}
