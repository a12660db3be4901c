using Vantrel.Engine.Hosting;

// Content may name this assembly's components and assets, and its start-up hooks run in every world.
[assembly: GameAssembly]
