namespace Drillborne.Desktop.Tests;
