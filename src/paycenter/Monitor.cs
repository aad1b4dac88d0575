/// <summary>The address fragments that mark the end of a payment page.</summary>
public sealed class Monitor
{
    public List<string> sub_string = new();
}
