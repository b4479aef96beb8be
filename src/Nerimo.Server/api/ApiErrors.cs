namespace Nerimo.Server;

/// <summary>Error answers: JSON <c>{status, code}</c>, never more (no messages or stack traces).</summary>
public static class ApiErrors
{
    public static IResult Of(int status, string code) => Results.Json(new ErrorBody(status, code), statusCode: status);

    public static IResult BadRequest(string code) => Of(StatusCodes.Status400BadRequest, code);
    public static IResult NotFound(string code) => Of(StatusCodes.Status404NotFound, code);
    public static IResult Unauthorized() => Of(StatusCodes.Status401Unauthorized, "unauthorized");
    public static IResult TooMany() => Of(StatusCodes.Status429TooManyRequests, "rate_limited");

    /// <summary>Writes an error straight to the response (middleware, where no result is executed).</summary>
    public static Task WriteAsync(HttpContext context, int status, string code)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorBody(status, code));
    }
}
