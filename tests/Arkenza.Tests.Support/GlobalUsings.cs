global using Arkenza.Tests.Support;
global using Xunit;
