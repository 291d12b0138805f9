using Engine;

namespace vexmoor;

/// <summary>
/// Where the next damage number stands, for every unit of the battle at once: a number shown near another
/// that is still in the air (within <see cref="NearX"/> and <see cref="DamageText.JUMP_TIME"/>) takes the
/// lowest row the others leave free (the one left longest ago when all are taken) and jumps to the other side
/// of the latest of them. Units standing
/// together thus share one stack of numbers instead of piling "-40-40" on one spot. Fixed storage; no
/// allocation.
/// </summary>
public sealed class DamageRows : Component
{
    /// <summary>World units within which two numbers count as neighbours.</summary>
    public const float NearX = 1.2f;
    private const int Kept = 16;

    private readonly float[] _x = new float[Kept], _at = new float[Kept];
    private readonly int[] _row = new int[Kept], _side = new int[Kept];
    private int _next;

    public DamageRows()
    {
        Array.Fill(_at, float.NegativeInfinity);
    }

    /// <summary>The row for a number at <paramref name="x"/> now, and the side it should take (0: either).</summary>
    public int Take(float x, float now, out int side)
    {
        int used = 0, latest = -1;
        Span<float> newest = stackalloc float[DamageText.Rows];
        newest.Fill(float.NegativeInfinity);
        for (int i = 0; i < Kept; i++)
        {
            if (now - _at[i] >= DamageText.JUMP_TIME || MathF.Abs(_x[i] - x) > NearX) continue;
            used |= 1 << _row[i];
            newest[_row[i]] = MathF.Max(newest[_row[i]], _at[i]);
            if (latest < 0 || _at[i] > _at[latest]) latest = i;
        }
        int row = 0;
        while (row < DamageText.Rows && (used & (1 << row)) != 0) row++;
        if (row == DamageText.Rows)
        {
            // Every row is taken: the one whose last number is oldest (highest in its jump, fading) is reused.
            row = 0;
            for (int r = 1; r < DamageText.Rows; r++)
                if (newest[r] < newest[row]) row = r;
        }
        side = latest < 0 ? 0 : -_side[latest];
        return row;
    }

    /// <summary>Notes the number just shown.</summary>
    public void Note(float x, float now, int row, int side)
    {
        _x[_next] = x;
        _at[_next] = now;
        _row[_next] = row;
        _side[_next] = side;
        _next = (_next + 1) % Kept;
    }
}
