namespace Engine;

/// <summary>Facade over the running context's <see cref="UISystem"/>.</summary>
public static class EventSystem
{
    public static UISystem current => EngineContext.Current.GetSystem<UISystem>();

    public static GameObject? currentSelectedGameObject => current.currentSelectedGameObject;

    public static void SetSelectedGameObject(GameObject? go) => current.SetSelectedGameObject(go);

    /// <summary>Whether the pointer is over a UI raycast target this frame (taps there are not for the world).</summary>
    public static bool IsPointerOverGameObject() => current.IsPointerOverGameObject();
}
