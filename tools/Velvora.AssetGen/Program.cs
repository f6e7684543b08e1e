/*
 * Passes the arguments to Generator.Run and returns its result as the exit code.
 */
using Velvora.AssetGen;

return Generator.Run(args);
