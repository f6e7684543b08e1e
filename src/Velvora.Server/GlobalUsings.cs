global using Velvora.Rules;
global using Velvora.Rules.Config;
global using Velvora.Rules.Randomness;
global using Velvora.Rules.Records;
global using Velvora.Rules.State;
