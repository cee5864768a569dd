// The shared test support (measuring helper, test scenes) is every benchmark's.
global using Korvane.TestSupport;
