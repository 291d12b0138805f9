namespace Tarnwick;

/// <summary>The value of one impression condition; <see cref="value2"/> is carried but never used.</summary>
public class ADConditionValue
{
    public float value1;
    public float value2;
}
