/// <summary>The verbs of <see cref="HttpRequest"/>; the enumerator's name is the verb sent.</summary>
public enum HttpMethod
{
    GET = 0,
    POST = 1,
}
