// The engine and raylib both name a Color, Mesh, Material, Transform and Ray: engine names win
// here, raylib's are spelled with an Rl prefix.
global using System.Numerics;
global using Grove.Engine;
global using Raylib_cs;
global using Color = Grove.Engine.Color;
global using Material = Grove.Engine.Material;
global using Mesh = Grove.Engine.Mesh;
global using Ray = Grove.Engine.Ray;
global using RL = Raylib_cs.Raylib;
global using RlColor = Raylib_cs.Color;
global using RlMaterial = Raylib_cs.Material;
global using RlMesh = Raylib_cs.Mesh;
global using Transform = Grove.Engine.Transform;
