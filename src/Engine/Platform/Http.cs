namespace Engine;

/// <summary>HTTP of the current context (<see cref="HttpSystem"/>); answers arrive on the main thread.</summary>
public static class Http
{
    public static void Send(HttpRequest request, Action<HttpResponse> onDone) =>
        EngineContext.Current.GetSystem<HttpSystem>().Send(request, onDone);
}
