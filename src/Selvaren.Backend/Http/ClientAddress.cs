/*
 * Gives the connection's remote address as text, or "unknown" without one.
 */
namespace Selvaren.Backend.Http;

public static class ClientAddress
{
    public static string Of(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
