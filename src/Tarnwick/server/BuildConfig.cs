using Engine;

namespace Tarnwick;

/// <summary>The build's game mode. Shipped builds always talk to the product servers, whatever the scene says.</summary>
public sealed class BuildConfig : ComponentSingleton<BuildConfig>
{
    public GameMode _gameMode = GameMode.Product;

    public GameMode GameMode => GameMode.Product;
}
