/*
 * Sends a lone "webview-memory" argument to its own run, any others to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args is ["webview-memory"]) return Quadrelle.Bench.Platform.Web.WebViewMemory.Run();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
