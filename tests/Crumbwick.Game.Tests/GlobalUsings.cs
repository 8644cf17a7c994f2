global using System.Numerics;
global using Crumbwick.Engine;
global using Crumbwick.Engine.Physics;
global using Crumbwick.Engine.Platform;
global using Crumbwick.Engine.Scenes;
global using Crumbwick.Engine.Storage;
global using Crumbwick.Engine.Timing;
