// Compiled into every test project: each runs its window tests in a headless session of its own process.
global using Arkenza.Tests.Support;
global using Xunit;

[assembly: Avalonia.Headless.AvaloniaTestApplication(typeof(Arkenza.Tests.Support.HeadlessSetup))]
