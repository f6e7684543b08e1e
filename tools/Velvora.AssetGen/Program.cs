Console.WriteLine("asset generator: not built yet");
