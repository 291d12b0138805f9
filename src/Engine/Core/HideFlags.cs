/*
 * Bit flags that combine with |, so HideAndDontSave equals 1 | 2 = 3.
 */
namespace Engine;

[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    HideAndDontSave = HideInHierarchy | DontSave,
}
