namespace Tarnwick;

/// <summary>Which of the maker's server sets a build talks to.</summary>
public enum GameMode
{
    Development = 0,
    Stage = 1,
    Product = 2,
}
