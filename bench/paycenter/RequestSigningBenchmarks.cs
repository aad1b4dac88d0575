using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Quadrelle.Bench.PayCenter;

/// <summary>
/// A record, with no target: signing and building one order request (its eight parameters, the
/// signature over them, the JSON body) against System.Text.Json serialising the same parameters, and
/// the platform's MD5 of a signing text of the same length. A request is signed at most four times,
/// each before a network round trip, so no speed here is felt by a player.
/// Run: dotnet run -c Release --project bench -- --filter '*RequestSigning*'
/// </summary>
[MemoryDiagnoser]
public class RequestSigningBenchmarks
{
    private static readonly (string Name, string Value)[] Parameters =
    {
        ("nonce", "aZ3k9Q"), ("timestamp", "1766448000"), ("app_key", "AbCdEfGh12345678"), ("app_user_id", "1766447000"),
        ("amount", "50"), ("app_order_id", "1766449234567"), ("callback_url", "http://"), ("signature", "0123456789abcdef0123456789abcdef"),
    };

    private readonly Dictionary<string, string> asDictionary = Parameters.ToDictionary(p => p.Name, p => p.Value);
    private byte[] signingText = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        LConst.Use(PayCenterSettings.From("https://pay.example.com/api/v1/", "AbCdEfGh12345678", "0123456789abcdefghijABCDEFGHIJ01"));
        var text = string.Concat(Parameters.Take(Parameters.Length - 1).OrderBy(p => p.Name, StringComparer.Ordinal)
            .Select(p => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(p.Name)) + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(p.Value)) + "&"));
        signingText = System.Text.Encoding.UTF8.GetBytes(text + "0123456789abcdefghijABCDEFGHIJ01");
    }

    [Benchmark(Baseline = true)]
    public string Serialize_SystemTextJson() => JsonSerializer.Serialize(asDictionary);

    [Benchmark]
    public byte[] PlatformMd5OfSigningText() => System.Security.Cryptography.MD5.HashData(signingText);

    [Benchmark]
    public byte[]? SignAndBuild()
    {
        var request = PayCenterRequest.Get("payments/paypal", "post", static (_, _, _) => { });
        for (var i = 0; i < Parameters.Length - 1; i++) request.AddParam(Parameters[i].Name, Parameters[i].Value);
        return request.Build().Body;
    }
}
