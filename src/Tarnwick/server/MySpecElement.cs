namespace Tarnwick;

/// <summary>The example record of the balance data.</summary>
public sealed class MySpecElement
{
    public int ball_id;
    public int ball_size;
}
